namespace Tinmarsh.Engine.Audio;

/// <summary>The shape of one period of a synthesised tone.</summary>
public enum Waveform
{
    /// <summary>A smooth tone.</summary>
    Sine = 0,
    /// <summary>Softer than a square, brighter than a sine.</summary>
    Triangle = 1,
    /// <summary>A hollow, buzzing tone.</summary>
    Square = 2,
    /// <summary>A bright, rasping tone.</summary>
    Saw = 3,

    /// <summary>White noise; the frequency is ignored.</summary>
    Noise = 4,
}
