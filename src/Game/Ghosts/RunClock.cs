namespace Tinmarsh.Game.Ghosts;

/// <summary>
/// The seconds of a level's run on the game's clock: from the frame of the first press, through the hand's arrival
/// on the money stack, until the level is left. The recording of a run and the ghost that replays it both count
/// with it, frame by frame, so the same frame of the same run has the same time in both.
/// </summary>
public struct RunClock
{
    /// <summary>Seconds since the first press; 0 until then.</summary>
    public float Seconds { get; private set; }

    /// <summary>Whether the run has started.</summary>
    public bool Running { get; private set; }

    /// <summary>Seconds from the first press until the hand reached the money stack; NaN until it has.</summary>
    public float EndSeconds { get; private set; }

    /// <summary>Called once a frame, after the frame's updates, with the level's player.</summary>
    public void Advance(PlayerController player, float deltaTime)
    {
        if (!Running)
        {
            EndSeconds = float.NaN;
            if (!player.IsStarted && !player.IsEnded)
            {
                return;
            }

            Running = true;
            Seconds = 0f;
        }
        else
        {
            Seconds += deltaTime;
        }

        if (player.IsEnded && float.IsNaN(EndSeconds))
        {
            EndSeconds = Seconds;
        }
    }
}
