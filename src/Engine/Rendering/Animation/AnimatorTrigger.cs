using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>A named trigger of an animator and the clip it starts.</summary>
[Serializable]
public sealed class AnimatorTrigger
{
    [SerializeField] private string _name = string.Empty;
    [SerializeField] private AnimationClip? _clip;

    /// <summary>An unbound trigger, for the asset store to fill.</summary>
    public AnimatorTrigger()
    {
    }

    /// <summary>Binds the trigger <paramref name="name"/> to <paramref name="clip"/>.</summary>
    public AnimatorTrigger(string name, AnimationClip clip)
    {
        _name = name;
        _clip = clip;
    }

    /// <summary>
    /// The name <see cref="Animator.SetTrigger(string)"/> asks for, matched exactly; null is taken as empty.
    /// </summary>
    public string Name
    {
        get => _name;
        // Null is stored as an empty string, so a name set here reads back non-null.
        set => _name = value ?? string.Empty;
    }

    /// <summary>The clip the trigger starts; a trigger without one starts nothing.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }
}
