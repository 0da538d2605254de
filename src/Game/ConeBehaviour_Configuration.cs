namespace Tinmarsh.Game;

public sealed partial class ConeBehaviour
{
    /// <summary>Tuning of every cone: chain spacing, the punch pulse, and the two kinds of jump.</summary>
    [Serializable]
    public record struct Configuration
    {
        /// <summary>Spacing from the predecessor along the local z axis of the chain's parent.</summary>
        public float distanceZ;

        /// <summary>Uniform scale at the peak of a punch; 1 shows no pulse.</summary>
        public float punchScaleAmount;

        /// <summary>Each half of a punch lasts 0.5 / punchScaleSpeed seconds; must not be 0.</summary>
        public float punchScaleSpeed;

        /// <summary>Forward (world +z) distance of a knock-off jump.</summary>
        public float jumpDistanceZ;

        /// <summary>Largest extra horizontal offset of a knock-off landing; the offset is drawn from [half of it, all of it].</summary>
        public float jumpVariation;

        /// <summary>Height of a knock-off jump, world units.</summary>
        public float jumpPower;

        /// <summary>Hops of a knock-off jump.</summary>
        public int jumpCount;

        /// <summary>Duration of a knock-off jump, seconds.</summary>
        public float jumpDuration;

        /// <summary>Height of the jump into the end ice cream.</summary>
        public float endJumpPower;

        /// <summary>Hops of the jump into the end ice cream.</summary>
        public int endJumpCount;

        /// <summary>Duration of the jump into the end ice cream, seconds.</summary>
        public float endJumpDuration;
    }
}
