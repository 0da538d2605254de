namespace Tinmarsh.Engine.Assets;

/// <summary>
/// Raised when an asset or template file cannot be turned into objects: the JSON does not parse, the class is
/// unknown, a field is unknown or holds a value of the wrong kind, a reference is broken or runs in a circle.
/// The message names the file and the field and says what to fix.
/// </summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>
    /// A refusal that names no file; the store itself always uses the constructor that names the file, field and fix.
    /// </summary>
    public AssetLoadException()
        : this("an asset", string.Empty, "the asset could not be loaded", "the asset file is valid")
    {
    }

    /// <summary>
    /// A refusal with <paramref name="message"/> as it stands; <see cref="File"/> and <see cref="FieldPath"/> are
    /// empty.
    /// </summary>
    public AssetLoadException(string message)
        : base(message)
    {
        File = string.Empty;
        FieldPath = string.Empty;
    }

    /// <summary>
    /// A refusal with <paramref name="message"/>, caused by <paramref name="innerException"/>; no file or field named.
    /// </summary>
    public AssetLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        FieldPath = string.Empty;
    }

    internal AssetLoadException(string file, string fieldPath, string problem, string fix, Exception? innerException = null, string? followsFrom = null)
        : base(Compose(file, fieldPath, problem, fix), innerException)
    {
        File = file;
        FieldPath = fieldPath;
        FollowsFrom = followsFrom;
    }

    /// <summary>The file, relative to the resources folder ("Modules/GameConfig.json").</summary>
    public string File { get; }

    /// <summary>Where in the file the problem is ("speeds[2]", "children[0].components[1].target"); empty for the file as a whole.</summary>
    public string FieldPath { get; }

    /// <summary>
    /// The file whose own failure this one only follows from (a level template not built because its layout cannot be
    /// used); null when this is the problem itself. A tool that lists every problem leaves these out.
    /// </summary>
    public string? FollowsFrom { get; }

    private static string Compose(string file, string fieldPath, string problem, string fix) =>
        fieldPath.Length == 0
            ? $"{file}: {problem}. Make sure {fix}."
            : $"{file}, field '{fieldPath}': {problem}. Make sure {fix}.";
}
