namespace Tinmarsh.Game;

public sealed partial class PlayerController
{
    /// <summary>Tuning of the player's run: speeds, steering and its bounds.</summary>
    [Serializable]
    public record struct Configuration
    {
        /// <summary>Forward speed while carrying cones before the finish line, world units per second.</summary>
        public float MoveSpeed;

        /// <summary>Hand offset = scaled pointer delta x × Sensitivity × the physics step in seconds.</summary>
        public float Sensitivity;

        /// <summary>Bound of the hand's local x; a move toward it stops there.</summary>
        public float MaxSideOffset;

        /// <summary>Forward speed from the finish line on.</summary>
        public float FinishMoveSpeed;

        /// <summary>Forward speed once the hand lost its last cone before the finish line.</summary>
        public float EmptyHandSpeed;
    }
}
