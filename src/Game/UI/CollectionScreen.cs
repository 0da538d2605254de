using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Unlockables;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The collection, opened from the start panel: every reward of the progress database in list order, two to a
/// row, each with its picture (the grey silhouette until it is unlocked), its name and the level that unlocks it.
/// The cells are made when the screen first opens and filled again at every opening, so a designer's new reward
/// file shows without more code; the rows share the height there is.
/// </summary>
public sealed class CollectionScreen : Component
{
    public const string UnlockedText = "Unlocked";
    private const int Columns = 2;
    private const float MaxCellHeight = 620f;
    private const float Gap = 20f;

    /// <summary>The screen this component fills.</summary>
    public UiScreen screen = null!;

    /// <summary>The area between the title and Back where the cells go.</summary>
    public RectTransform body = null!;

    private readonly List<CollectionCell> _cells = [];
    private bool _wired;

    /// <summary>The cells in the order of the rewards, for the layout's checks.</summary>
    public IReadOnlyList<CollectionCell> Cells => _cells;

    protected override void Awake()
    {
        if (!_wired && screen.Exists())
        {
            _wired = true;
            screen.Opened.Add(Fill);
        }
    }

    /// <summary>Makes a cell for each reward that has none yet and shows each as the saved progress has it.</summary>
    public void Fill()
    {
        var unlockables = ProgressDatabase.Instance.Unlockables;
        var rows = Math.Max(1, (unlockables.Count + Columns - 1) / Columns);
        var size = body.Rect.Size;
        var cellWidth = size.X / Columns;
        var cellHeight = MathF.Min(MaxCellHeight, size.Y / rows);
        while (_cells.Count < unlockables.Count)
        {
            _cells.Add(MakeCell(body.Transform));
        }

        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            cell.Root.GameObject.SetActive(i < unlockables.Count);
            if (i >= unlockables.Count)
            {
                continue;
            }

            var u = unlockables[i];
            var unlocked = UnlockProgress.IsUnlocked(u);
            Place(cell, i % Columns, i / Columns, cellWidth, cellHeight);
            cell.Picture.Texture = unlocked ? u.picture : u.silhouette;
            cell.Name.Text = u.unlockableName;
            cell.Name.Color = unlocked ? Color.White : Color.FromHex("#FFFFFF99");
            cell.Level.Text = unlocked ? UnlockedText : "Level " + UnlockProgress.UnlockingLevelNumber(u).ToString(System.Globalization.CultureInfo.InvariantCulture) + " unlocks it";
            cell.Level.Color = unlocked ? Color.FromHex("#8CF0A8") : Color.FromHex("#FFE066");
            cell.Unlocked = unlocked;
        }
    }

    private static void Place(CollectionCell cell, int column, int row, float width, float height)
    {
        var root = cell.Root;
        root.AnchoredPosition = new Vector2((column + 0.5f) * width, (row + 0.5f) * height);
        root.SizeDelta = new Vector2(width - Gap, height - Gap);

        // Top to bottom: the picture (two thirds of the cell, half again as tall as wide), the name, the level.
        var inner = height - Gap;
        var pictureHeight = inner * 0.64f;
        cell.Picture.RectTransform.AnchoredPosition = new Vector2(0f, (inner * 0.03f) + (pictureHeight * 0.5f));
        cell.Picture.RectTransform.SizeDelta = new Vector2(pictureHeight / 1.5f, pictureHeight);
        var nameHeight = inner * 0.14f;
        cell.Name.RectTransform.AnchoredPosition = new Vector2(0f, (inner * 0.69f) + (nameHeight * 0.5f));
        cell.Name.RectTransform.SizeDelta = new Vector2(width - (2f * Gap), nameHeight);
        cell.Name.FontSize = MathF.Min(48f, nameHeight * 0.62f);
        var levelHeight = inner * 0.12f;
        cell.Level.RectTransform.AnchoredPosition = new Vector2(0f, (inner * 0.85f) + (levelHeight * 0.5f));
        cell.Level.RectTransform.SizeDelta = new Vector2(width - (2f * Gap), levelHeight);
        cell.Level.FontSize = MathF.Min(40f, levelHeight * 0.62f);
    }

    private static CollectionCell MakeCell(Transform parent)
    {
        var root = new GameObject("Reward", parent).AddComponent<RectTransform>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.Zero;
        root.GameObject.AddComponent<Image>().Color = Color.FromHex("#4A1C40");
        return new CollectionCell(root, Part<Image>(root, "Picture"), Part<TextLabel>(root, "Name"), Part<TextLabel>(root, "Level"));
    }

    private static T Part<T>(RectTransform root, string name)
        where T : Graphic, new()
    {
        var rect = new GameObject(name, root.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        return rect.GameObject.AddComponent<T>();
    }
}
