namespace Tinmarsh.Engine.Audio;

/// <summary>Hears nothing and loads nothing: headless runs, tests, and windows without a playback device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>The one silent backend; <see cref="AudioSystem"/> falls back to it when a host sets none.</summary>
    public static readonly NullAudioBackend Instance = new();

    private NullAudioBackend()
    {
    }

    /// <inheritdoc/>
    public string Name => "null";

    /// <inheritdoc/>
    public void LoadEffect(SoundId id, SoundWave wave)
    {
    }

    /// <inheritdoc/>
    public void LoadMusic(SoundWave loop)
    {
    }

    /// <inheritdoc/>
    public void PlayEffect(SoundId id, float pitch)
    {
    }

    /// <inheritdoc/>
    public void SetMusicPlaying(bool playing)
    {
    }

    /// <inheritdoc/>
    public void SetMasterVolume(float volume)
    {
    }

    /// <inheritdoc/>
    public void Update()
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
