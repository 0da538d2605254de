namespace Tinmarsh.Engine.Audio;

/// <summary>Mono samples in [-1, 1] at a sample rate: what a backend turns into a playable sound.</summary>
public sealed class SoundWave
{
    public SoundWave(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Seconds => (float)Samples.Length / SampleRate;
}
