namespace Tinmarsh.Engine.Tweening;

/// <summary>Where a pooled tween sits: in the list of running tweens, or in a sequence among its siblings.</summary>
internal struct TweenLinks
{
    public int ActiveIndex;
    public int Parent;
    public int FirstChild;
    public int LastChild;
    public int Next;
    public int Previous;

    /// <summary>Start time of this tween inside its sequence.</summary>
    public float StartTime;

    /// <summary>For a sequence: start time of the tween added last, where the next join starts.</summary>
    public float LastStart;

    public static readonly TweenLinks Unlinked = new()
    {
        ActiveIndex = -1, Parent = -1, FirstChild = -1, LastChild = -1, Next = -1, Previous = -1,
    };
}
