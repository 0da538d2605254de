namespace Tinmarsh.Engine.Audio;

/// <summary>What makes the sounds heard: a device behind the window, or nothing at all.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log and the summary ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>Called once per effect, before its first play, with its synthesised samples.</summary>
    void LoadEffect(SoundId id, SoundWave wave);

    /// <summary>Called once, before the music first plays.</summary>
    void LoadMusic(SoundWave loop);

    /// <summary>
    /// Starts an effect at <paramref name="pitch"/> times its own speed (1 as made, 2 an octave up); a second play of
    /// one still sounding overlaps it.
    /// </summary>
    void PlayEffect(SoundId id, float pitch);

    /// <summary>
    /// Starts (true) or pauses (false) the music loaded with <see cref="LoadMusic"/>; nothing before a load.
    /// </summary>
    void SetMusicPlaying(bool playing);

    /// <summary>The volume everything is heard at, 0 for silence.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame by the host; streams the music.</summary>
    void Update();
}
