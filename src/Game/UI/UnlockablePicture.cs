using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Tinmarsh.Game.UI;

/// <summary>
/// On the level canvas, beside the progress bar: shows the reward the bar fills towards. The bar's own image
/// carries the reward's picture in colour and the part still to fill its grey silhouette, so the picture fills
/// as the bar does; the name goes under it. The reward is the one the bar measures against: the last unlockable,
/// in list order, that starts below the level just played. A full bar pops the picture and names it unlocked.
/// Once every unlockable has been reached, no bar fills again: the panel shows the whole collection instead.
/// </summary>
public sealed class UnlockablePicture : Component
{
    private const float PopScale = 1.18f;
    private const float PopUp = 0.15f;
    private const float PopDown = 0.3f;
    private const string UnlockedTitle = "UNLOCKED!";
    public const string CollectionTitle = "COLLECTION COMPLETE!";

    /// <summary>Widest a picture of the collection row is drawn, and the row's width.</summary>
    private const float RowPictureWidth = 240f;
    private const float RowWidth = 960f;

    /// <summary>The colour picture (the bar's parent).</summary>
    public Image picture = null!;

    /// <summary>What is still to fill (the bar itself).</summary>
    public Image silhouette = null!;

    public TextLabel nameText = null!;

    public TextLabel title = null!;

    /// <summary>What the complete collection hides: the bar's picture, its burst and its percentage.</summary>
    public List<GameObject> hiddenWhenComplete = [];

    /// <summary>Where the complete collection's pictures go, side by side; none shows only the title.</summary>
    public RectTransform? collectionRow;

    private readonly EventListener<LevelCanvasActivatedEvent> _onCanvasActivated;
    private readonly EventListener<LevelProgressAnimationDoneEvent> _onProgressDone;
    private readonly Action _settle;

    public UnlockablePicture()
    {
        _onCanvasActivated = OnCanvasActivated;
        _onProgressDone = OnProgressDone;
        _settle = () => picture.Transform.TweenScale(1f, PopDown);
    }

    /// <summary>The reward shown, or none when no unlockable starts below the level just played or the collection is complete.</summary>
    public Unlockable? Shown { get; private set; }

    /// <summary>Whether the panel showed the complete collection at the last level end.</summary>
    public bool ShowsCollection { get; private set; }

    protected override void OnEnable()
    {
        EventBus<LevelCanvasActivatedEvent>.AddListener(_onCanvasActivated);
        EventBus<LevelProgressAnimationDoneEvent>.AddListener(_onProgressDone);
    }

    protected override void OnDisable()
    {
        EventBus<LevelCanvasActivatedEvent>.RemoveListener(_onCanvasActivated);
        EventBus<LevelProgressAnimationDoneEvent>.RemoveListener(_onProgressDone);
    }

    /// <summary>The unlockable the bar measures against at <paramref name="levelIndex"/>, or none.</summary>
    public static Unlockable? Current(int levelIndex)
    {
        Unlockable? found = null;
        var unlockables = ProgressDatabase.Instance.Unlockables;
        for (var i = 0; i < unlockables.Count; i++)
        {
            if (unlockables[i].startLevelIndex < levelIndex)
            {
                found = unlockables[i];
            }
        }

        return found;
    }

    private void OnCanvasActivated(object sender, LevelCanvasActivatedEvent e)
    {
        if (Core.PlayerProgress.CollectionComplete)
        {
            ShowCollection();
            return;
        }

        var shown = Current(LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex);
        Shown = shown;
        picture.Texture = shown?.picture ?? string.Empty;
        silhouette.Texture = shown?.silhouette ?? string.Empty;
        nameText.Text = shown?.unlockableName ?? string.Empty;
    }

    /// <summary>Every unlockable at once, in colour, under the title; the bar (still animating, for the panel's sequence) is hidden.</summary>
    private void ShowCollection()
    {
        ShowsCollection = true;
        Shown = null;
        for (var i = 0; i < hiddenWhenComplete.Count; i++)
        {
            if (hiddenWhenComplete[i].Exists())
            {
                hiddenWhenComplete[i].SetActive(false);
            }
        }

        var unlockables = ProgressDatabase.Instance.Unlockables;
        title.Text = CollectionTitle;
        nameText.Text = unlockables.Count == 1 ? "The whole collection is yours" : $"All {unlockables.Count} flavours are yours";
        if (!collectionRow.Exists() || unlockables.Count == 0)
        {
            return;
        }

        var width = MathF.Min(RowPictureWidth, RowWidth / unlockables.Count);
        for (var i = 0; i < unlockables.Count; i++)
        {
            var slot = new GameObject(unlockables[i].unlockableName, collectionRow.Transform);
            var rect = slot.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(width * 0.92f, width * 1.5f);
            rect.AnchoredPosition = new Vector2((i - ((unlockables.Count - 1) * 0.5f)) * width, 0f);
            slot.AddComponent<Image>().Texture = unlockables[i].picture;
        }
    }

    private void OnProgressDone(object sender, LevelProgressAnimationDoneEvent e)
    {
        if (Shown is null || silhouette.RectTransform.AnchorMin.Y < 1f)
        {
            return;
        }

        title.Text = UnlockedTitle;
        picture.Transform.TweenScale(new Vector3(PopScale, PopScale, 1f), PopUp).OnComplete(_settle);
    }
}
