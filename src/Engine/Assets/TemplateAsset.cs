using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// A game-object tree kept outside every scene, built from a template file (<c>"$type": "TemplateAsset"</c>) or
/// wrapped around a tree made in code. Copies are made with <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>
/// on <see cref="Root"/>, or with <see cref="Instantiate"/>.
/// </summary>
public sealed class TemplateAsset : Asset
{
    private GameObject? _root;

    /// <summary>Used by the loader, which builds the tree from the file.</summary>
    public TemplateAsset()
    {
    }

    /// <summary>Wraps a tree built in code under <see cref="GameObject.CreateTemplateRoot"/>; register it to reach it by path.</summary>
    public TemplateAsset(GameObject root)
    {
        if (!root.IsTemplate || root.Transform.Parent is not null)
        {
            throw new ArgumentException($"'{root.Name}' is not a template root; make it with GameObject.CreateTemplateRoot.", nameof(root));
        }

        _root = root;
        Name = root.Name;
    }

    /// <summary>The root of the template tree.</summary>
    public GameObject Root
    {
        get => _root ?? throw new InvalidOperationException("The template has not been built yet.");
        internal set => _root = value;
    }

    /// <summary>Makes a copy in the active scene, or under <paramref name="parent"/>; Awake and OnEnable of its components run before this returns.</summary>
    public GameObject Instantiate(Transform? parent = null) => Instantiate(Root, parent);
}
