using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// The checks the editor shows as the layout changes: the content check's own checks of one layout, run on the
/// pieces as they stand, so a piece dragged onto the grass or into the finish is named before the file is saved.
/// </summary>
internal static class EditorChecks
{
    /// <summary>The checks of the layout file <paramref name="name"/> ("Level_03"), as messages name it.</summary>
    public static Func<LevelEditor, IReadOnlyList<string>> For(string name)
    {
        var file = ContentRegistry.LayoutFolder + "/" + name + ".json";
        return editor => Messages(LayoutCheck.Check(ToLayout(editor), file));
    }

    /// <summary>The editor's pieces as the layout the game would read from the saved file.</summary>
    public static LevelLayout ToLayout(LevelEditor editor)
    {
        var layout = new LevelLayout { trackLength = editor.TrackLength, finishArms = editor.File.FinishArms, title = editor.File.Title };
        foreach (var p in editor.Pieces)
        {
            layout.placements.Add(new LevelPlacement { kind = p.Kind, lane = p.Lane, distance = p.Distance, count = p.Count, spacing = p.Spacing });
        }

        return layout;
    }

    private static List<string> Messages(List<ContentProblem> problems)
    {
        var messages = new List<string>(problems.Count);
        foreach (var problem in problems)
        {
            messages.Add(problem.Message);
        }

        return messages;
    }
}
