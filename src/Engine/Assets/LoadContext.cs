using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Assets;

/// <summary>The file being read: its name for messages and, while a template is built, the template's root.</summary>
internal sealed class LoadContext
{
    public LoadContext(string resourcePath)
    {
        ResourcePath = resourcePath;
        File = resourcePath + ".json";
    }

    public string ResourcePath { get; }

    /// <summary>The file relative to the resources folder, as messages name it.</summary>
    public string File { get; }

    /// <summary>Set while the fields of a template's components are filled; "$ref" paths start from it.</summary>
    public GameObject? TemplateRoot { get; set; }

    public AssetLoadException Error(string fieldPath, string problem, string fix, Exception? inner = null) =>
        new(File, fieldPath, problem, fix, inner);
}
