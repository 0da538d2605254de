using System.Reflection;

namespace Scoopfall;

/// <summary>
/// The program's version as <c>--version</c> prints it: the version set once for every package and the game
/// (<c>TinmarshVersion</c>), and the commit the SDK stamps after a '+' when the build ran inside a git checkout.
/// </summary>
public static class GameVersion
{
    /// <summary>The informational version the build stamped into this assembly, such as "1.0.0+3f2a…".</summary>
    public static string Informational { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The version alone, without the commit.</summary>
    public static string Number => Split(Informational).Number;

    /// <summary>The commit the build was made from; null when it was built outside a git checkout.</summary>
    public static string? Commit => Split(Informational).Commit;

    /// <summary>The line <c>--version</c> prints: "scoopfall 1.0.0", then " (commit …)" when one was stamped.</summary>
    public static string Line => Describe(Informational);

    /// <summary>The <c>--version</c> line for an informational version.</summary>
    public static string Describe(string informational)
    {
        var (number, commit) = Split(informational);
        return commit is null ? $"scoopfall {number}" : $"scoopfall {number} (commit {commit})";
    }

    /// <summary>
    /// The second line of <c>--version</c>: the hash of the content beside the program, the one a replay records, so
    /// that two installs (or a replay and an install) can be told to play the same levels.
    /// </summary>
    public static string ContentLine(string contentHash) => $"content {contentHash}";

    private static (string Number, string? Commit) Split(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0
            ? (informational, null)
            : (informational[..plus], plus + 1 < informational.Length ? informational[(plus + 1)..] : null);
    }
}
