namespace Tinmarsh.Engine.Audio;

/// <summary>The shape of one period of a synthesised tone.</summary>
public enum Waveform
{
    Sine = 0,
    Triangle = 1,
    Square = 2,
    Saw = 3,

    /// <summary>White noise; the frequency is ignored.</summary>
    Noise = 4,
}
