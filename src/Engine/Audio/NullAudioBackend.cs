namespace Tinmarsh.Engine.Audio;

/// <summary>Hears nothing and loads nothing: headless runs, tests, and windows without a playback device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    private NullAudioBackend()
    {
    }

    public string Name => "null";

    public void LoadEffect(SoundId id, SoundWave wave)
    {
    }

    public void LoadMusic(SoundWave loop)
    {
    }

    public void PlayEffect(SoundId id, float pitch)
    {
    }

    public void SetMusicPlaying(bool playing)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
