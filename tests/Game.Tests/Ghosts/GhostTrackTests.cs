using System.Numerics;
using Tinmarsh.Game.Ghosts;

namespace Tinmarsh.Game.Tests.Ghosts;

public sealed class GhostTrackTests
{
    // Samples at 0, 0.25, 0.25 (a paused frame), 0.75 s: the hand runs along z and steps sideways at the pause.
    private static readonly GhostTrack Track = new(
        2,
        40,
        0.75f,
        [0f, 0.25f, 0.25f, 0.75f],
        [new(0f, 1f, 0f), new(0f, 1f, 1f), new(2f, 1f, 1f), new(2f, 1f, 3f)],
        [1, 2, 3, 4],
        4);

    [Theory]
    [InlineData(-1f, 0f, 0f, 1)] // before the first press: at the start
    [InlineData(0f, 0f, 0f, 1)]
    [InlineData(0.125f, 0f, 0.5f, 1)] // between two samples: on the line between them
    [InlineData(0.25f, 2f, 1f, 3)] // two samples at one time: the later one
    [InlineData(0.5f, 2f, 2f, 3)]
    [InlineData(0.75f, 2f, 3f, 4)]
    [InlineData(5f, 2f, 3f, 4)] // after the end: where it ended
    public void TheHandAtATimeIsTheSampleThereOrOnTheLineBetweenTwo(float time, float x, float z, int chain)
    {
        var cursor = 0;
        Assert.Equal(new Vector3(x, 1f, z), Track.PositionAtTime(time, ref cursor));
        Assert.Equal(chain, Track.ChainAtTime(time, ref cursor));

        // From a cursor left anywhere (a later place, as a restart leaves it), the same answer.
        cursor = 3;
        Assert.Equal(new Vector3(x, 1f, z), Track.PositionAtTime(time, ref cursor));
    }
}
