namespace Tinmarsh.Engine.Audio;

/// <summary>
/// Synthesises short effects and loops in code: tones and noise bursts with a sliding pitch and a plucked
/// envelope, mixed at given start times. Noise comes from a generator of its own, so building a sound never
/// disturbs the game's seeded random sequence.
/// </summary>
public sealed class SoundWaveBuilder
{
    /// <summary>The sample rate of a builder made without one, in hertz: enough for short game effects.</summary>
    public const int DefaultSampleRate = 22_050;

    private readonly int _rate;
    private float[] _mix = new float[1024];
    private int _length;
    private uint _noise = 0x1234567u;

    /// <summary>An empty mix at <paramref name="sampleRate"/> hertz; throws below 1000 Hz.</summary>
    public SoundWaveBuilder(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        _rate = sampleRate;
    }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> seconds for <paramref name="seconds"/>, its pitch sliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>. It rises over <paramref name="attack"/> seconds and
    /// then fades to silence at its end, faster for a larger <paramref name="decay"/> (1 is a straight fade).
    /// </summary>
    public SoundWaveBuilder Tone(float start, float seconds, float fromHz, float toHz, Waveform waveform, float gain, float attack = 0.004f, float decay = 2f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        var first = (int)(start * _rate);
        var count = Math.Max(1, (int)(seconds * _rate));
        EnsureLength(first + count);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / _rate;
            var u = (float)i / count;
            var hz = fromHz + ((toHz - fromHz) * u);
            phase += hz / _rate;
            phase -= Math.Floor(phase);
            var envelope = MathF.Min(1f, attack > 0f ? t / attack : 1f) * MathF.Pow(1f - u, decay);
            _mix[first + i] += Sample(waveform, (float)phase) * envelope * gain;
        }

        return this;
    }

    /// <summary>A noise burst: <see cref="Tone"/> with <see cref="Waveform.Noise"/>.</summary>
    public SoundWaveBuilder Noise(float start, float seconds, float gain, float attack = 0.002f, float decay = 3f) =>
        Tone(start, seconds, 0f, 0f, Waveform.Noise, gain, attack, decay);

    /// <summary>The mix so far, clipped to [-1, 1]; the builder can go on adding after this.</summary>
    public SoundWave Build()
    {
        var samples = new float[_length];
        for (var i = 0; i < _length; i++)
        {
            samples[i] = Math.Clamp(_mix[i], -1f, 1f);
        }

        return new SoundWave(samples, _rate);
    }

    private float Sample(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => (2f * phase) - 1f,
        _ => NextNoise(),
    };

    private float NextNoise()
    {
        // xorshift32: cheap, and independent of every other generator in the program.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }

    private void EnsureLength(int length)
    {
        if (length > _mix.Length)
        {
            Array.Resize(ref _mix, Math.Max(length, _mix.Length * 2));
        }

        _length = Math.Max(_length, length);
    }
}
