namespace Tinmarsh.Engine.Audio;

/// <summary>Mono samples in [-1, 1] at a sample rate: what a backend turns into a playable sound.</summary>
public sealed class SoundWave
{
    /// <summary>
    /// Wraps <paramref name="samples"/> without copying them. Throws for null samples or a rate below 1000 Hz.
    /// </summary>
    public SoundWave(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The samples, one per tick of <see cref="SampleRate"/>, in [-1, 1]; shared, not copied.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second, in hertz (1000 or more).</summary>
    public int SampleRate { get; }

    /// <summary>The length in seconds.</summary>
    public float Seconds => (float)Samples.Length / SampleRate;
}
