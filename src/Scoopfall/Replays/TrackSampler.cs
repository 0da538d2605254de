using Tinmarsh.Engine.Core;

namespace Scoopfall.Replays;

/// <summary>
/// On the root of the level in play: hands each step's LateUpdate to the track recorder, the phase in which the
/// ghost places itself, so that a sample and the ghost's place for the same step are taken at the same moment.
/// </summary>
internal sealed class TrackSampler : Component
{
    [NonSerialized]
    public TrackRecorder? recorder;

    protected override void LateUpdate() => recorder?.Sample();
}
