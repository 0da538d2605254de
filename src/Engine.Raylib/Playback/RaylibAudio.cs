using System.Runtime.InteropServices;
using Raylib_cs;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Raylib.Playback;

/// <summary>
/// Plays the engine's sounds through raylib's audio device. Each effect gets a few voices (aliases sharing its
/// samples) taken in turn, so that bills arriving one a frame overlap instead of restarting one another. The
/// music is a WAV image in native memory, streamed by raylib and fed once per frame.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int VoicesPerEffect = 4;
    private const float MusicLevel = 0.35f;

    private static readonly byte[] WavExtension = ".wav\0"u8.ToArray();

    private readonly Sound[][] _voices = new Sound[SoundId.Capacity][];
    private readonly int[] _nextVoice = new int[SoundId.Capacity];
    private Music _music;
    private byte* _musicData;
    private bool _hasMusic;
    private bool _musicPlaying;
    private bool _disposed;

    private RaylibAudio()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default playback device; null, with one line in the log, when there is none (a server, a
    /// display without sound), and the game then plays silently.
    /// </summary>
    public static RaylibAudio? TryOpen(out string status)
    {
        // raylib, and the sound libraries under it, report a missing device with many lines of their own on the
        // console; the one line that counts is the caller's, from the status.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        var quiet = QuietStandardError.Begin();
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            quiet.End();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!RL.IsAudioDeviceReady())
        {
            status = "no playback device could be opened; the game plays without sound";
            return null;
        }

        status = "playback device open";
        return new RaylibAudio();
    }

    public void LoadEffect(SoundId id, SoundWave wave)
    {
        UnloadEffect(id.Index);
        var pcm = ToPcm16(wave.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            var w = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)wave.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound copies the samples into its own buffer, so the managed array may go.
            sound = RL.LoadSoundFromWave(w);
        }

        var voices = new Sound[VoicesPerEffect];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = RL.LoadSoundAlias(sound);
        }

        _voices[id.Index] = voices;
    }

    public void LoadMusic(SoundWave loop)
    {
        UnloadMusic();
        var wav = WavFile.Encode(loop.Samples, loop.SampleRate);

        // raylib reads the stream from this memory for as long as the music lives.
        _musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        fixed (byte* extension = WavExtension)
        {
            _music = RL.LoadMusicStreamFromMemory((sbyte*)extension, _musicData, wav.Length);
        }

        _hasMusic = RL.IsMusicValid(_music);
        if (!_hasMusic)
        {
            Log.Warning("Audio: the music loop could not be streamed; the game plays without music.");
            NativeMemory.Free(_musicData);
            _musicData = null;
            return;
        }

        _music.Looping = true;
        RL.SetMusicVolume(_music, MusicLevel);
        if (_musicPlaying)
        {
            RL.PlayMusicStream(_music);
        }
    }

    public void PlayEffect(SoundId id, float pitch)
    {
        var voices = _voices[id.Index];
        if (voices is null)
        {
            return;
        }

        var next = _nextVoice[id.Index];
        _nextVoice[id.Index] = (next + 1) % voices.Length;

        // Each voice keeps the pitch it was last given, so every play sets its own.
        RL.SetSoundPitch(voices[next], pitch);
        RL.PlaySound(voices[next]);
    }

    public void SetMusicPlaying(bool playing)
    {
        if (playing == _musicPlaying)
        {
            return;
        }

        _musicPlaying = playing;
        if (!_hasMusic)
        {
            return;
        }

        if (playing)
        {
            RL.PlayMusicStream(_music);
        }
        else
        {
            RL.StopMusicStream(_music);
        }
    }

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    public void Update()
    {
        if (_hasMusic && _musicPlaying)
        {
            RL.UpdateMusicStream(_music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = 0; i < _voices.Length; i++)
        {
            UnloadEffect(i);
        }

        UnloadMusic();
        RL.CloseAudioDevice();
    }

    private void UnloadEffect(int index)
    {
        var voices = _voices[index];
        if (voices is null)
        {
            return;
        }

        for (var i = voices.Length - 1; i >= 1; i--)
        {
            RL.UnloadSoundAlias(voices[i]);
        }

        RL.UnloadSound(voices[0]);
        _voices[index] = null!;
    }

    private void UnloadMusic()
    {
        if (_hasMusic)
        {
            RL.UnloadMusicStream(_music);
            _hasMusic = false;
        }

        if (_musicData is not null)
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }
}
