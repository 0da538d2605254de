using Tinmarsh.Engine.Input;

namespace Scoopfall.Replays;

/// <summary>Passes the pointer of whoever plays through unchanged, and hands each step's sample to a recorder.</summary>
public sealed class RecordingPointer(IPointerSource? inner, InputRecorder recorder) : IPointerSource
{
    public void Sample(ref PointerFrame frame)
    {
        if (inner is null)
        {
            // As the pointer model reads a missing source: up, where it was last seen.
            frame.Held = false;
        }
        else
        {
            inner.Sample(ref frame);
        }

        recorder.OnSample(frame);
    }
}
