namespace Tinmarsh.Game;

public sealed partial class SellBandBehaviour
{
    /// <summary>Tuning of every sell band.</summary>
    [Serializable]
    public record struct Configuration
    {
        /// <summary>Scrolling speed of the belt texture, texture-offset units per second.</summary>
        public float bandSpeed;
    }
}
