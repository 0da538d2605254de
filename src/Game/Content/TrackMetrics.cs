namespace Tinmarsh.Game.Content;

/// <summary>The measures the level builder, the template files and the autoplay bot agree on.</summary>
public static class TrackMetrics
{
    /// <summary>Distance between lane centres; lane −1 is left, 0 the middle, +1 right.</summary>
    public const float LaneWidth = 2.4f;

    /// <summary>Half the width of the track surface.</summary>
    public const float HalfWidth = 4.2f;

    /// <summary>Height of the hand, of the chained cones and of the loose cones waiting on the track.</summary>
    public const float HandHeight = 0.9f;

    /// <summary>Width of the opening of a one-lane gate, obstacle or band.</summary>
    public const float LaneOpening = 2.1f;

    /// <summary>How far behind the finish line the first finish arm waits.</summary>
    public const float FinishArmsStart = 5f;

    /// <summary>Spacing of the finish arms along the track.</summary>
    public const float FinishArmSpacing = 2.2f;

    /// <summary>Radius of a cone's trigger (the "_radius" of the SphereCollider in Templates/Cone).</summary>
    public const float ConeRadius = 0.42f;

    /// <summary>Number of bills in a money stack (the repeat count in Templates/MoneyStack).</summary>
    public const int BillCount = 60;

    /// <summary>Height of one bill in the money stack.</summary>
    public const float BillHeight = 0.34f;
}
