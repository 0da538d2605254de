using Tinmarsh.Engine.Audio;

namespace Tinmarsh.Game.Worlds;

/// <summary>How a world plays the game's tune: its tempo, its key and the instrument of the melody.</summary>
[Serializable]
public sealed class WorldMusic
{
    /// <summary>Beats a minute.</summary>
    public float tempo = 104f;

    /// <summary>Semitones above (or below) C.</summary>
    public int key;

    /// <summary>The melody's instrument: one of the waveforms with a pitch.</summary>
    public WorldInstrument instrument = WorldInstrument.Triangle;

    /// <summary>The waveform the melody is played on.</summary>
    public Waveform Waveform => (Waveform)instrument;
}
