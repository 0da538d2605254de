using Tinmarsh.Engine.Audio;

namespace Tinmarsh.Game.Worlds;

/// <summary>
/// The waveforms a world's melody can be played on: those with a pitch. Noise has none, so it is not one of them;
/// the file reader names exactly these when a world gives another.
/// </summary>
public enum WorldInstrument
{
    /// <summary>A smooth tone.</summary>
    Sine = Waveform.Sine,

    /// <summary>Softer than a square, brighter than a sine.</summary>
    Triangle = Waveform.Triangle,

    /// <summary>A hollow, buzzing tone.</summary>
    Square = Waveform.Square,

    /// <summary>A bright, rasping tone.</summary>
    Saw = Waveform.Saw,
}
