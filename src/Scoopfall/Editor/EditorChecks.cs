namespace Scoopfall.Editor;

/// <summary>
/// The checks the editor shows as the layout changes. The content check's static checks of one layout plug in
/// here; until they do, the editor shows none.
/// </summary>
internal static class EditorChecks
{
    /// <summary>The checks of the layout <paramref name="name"/> under <paramref name="resources"/>; null when there are none to run.</summary>
    public static Func<LevelEditor, IReadOnlyList<string>>? For(string resources, string name)
    {
        _ = resources;
        _ = name;
        return null;
    }
}
