using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// How the map from above sits in a picture: the rectangle it fills, pixels per world unit (the same along and
/// across the track, so the map is to scale), where the track's middle is, and the distance at the bottom edge.
/// Distance runs up the picture, as the hand runs.
/// </summary>
internal readonly record struct MapView(float Left, float Top, float Width, float Height, float Scale, float CentreX, float BottomDistance)
{
    public float Bottom => Top + Height;

    /// <summary>Distance at the top edge.</summary>
    public float TopDistance => BottomDistance + (Height / Scale);

    public float LaneX(float lane) => CentreX + (lane * TrackMetrics.LaneWidth * Scale);

    public float WorldX(float x) => CentreX + (x * Scale);

    public float Y(float distance) => Bottom - ((distance - BottomDistance) * Scale);

    public float LaneAt(float px) => (px - CentreX) / Scale / TrackMetrics.LaneWidth;

    public float DistanceAt(float py) => BottomDistance + ((Bottom - py) / Scale);

    public bool Contains(float px, float py) => px >= Left && px < Left + Width && py >= Top && py < Bottom;

    /// <summary>The distance past the finish that the map shows: the customers and the end of the track.</summary>
    public static float PastFinish(int finishArms) => TrackMetrics.FinishArmsStart + (Math.Max(0, finishArms) * TrackMetrics.FinishArmSpacing) + 4f;
}
