using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Engine.Audio;

/// <summary>
/// The game's sound: effects played by number, one music loop, a volume and a mute switch kept in the prefs store,
/// and a count of the effects played. The game defines its sounds once at start-up as recipes; a backend that can
/// be heard synthesises each when it first needs it, and the silent backend (headless, or no playback device)
/// never does. Playing counts the same either way, so a headless run shows what a player would have heard.
/// </summary>
public static class AudioSystem
{
    /// <summary>The prefs key the volume is kept under, 0 to 1.</summary>
    public const string VolumeKey = "Audio.Volume";
    /// <summary>The prefs key the mute switch is kept under, 1 for muted.</summary>
    public const string MutedKey = "Audio.Muted";
    /// <summary>
    /// The volume of a first run, before the player changes it, and of a saved volume that is not a number.
    /// </summary>
    public const float DefaultVolume = 0.8f;

    /// <summary>The step of the volume keys.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>The lowest pitch an effect is played at: a quarter of its own speed, two octaves down.</summary>
    public const float MinPitch = 0.25f;

    /// <summary>The highest pitch an effect is played at: four times its own speed, two octaves up.</summary>
    public const float MaxPitch = 4f;

    private static readonly Func<SoundWave>?[] Recipes = new Func<SoundWave>?[SoundId.Capacity];
    private static readonly string[] Names = new string[SoundId.Capacity];
    private static readonly bool[] Loaded = new bool[SoundId.Capacity];
    private static readonly long[] Counts = new long[SoundId.Capacity];
    private static readonly float[] LastPitches = new float[SoundId.Capacity];
    private static IAudioBackend s_backend = NullAudioBackend.Instance;
    private static Func<SoundWave>? s_musicRecipe;
    private static bool s_musicLoaded;
    private static bool s_musicPlaying;
    private static float s_volume = DefaultVolume;
    private static bool s_muted;
    private static long s_played;

    /// <summary>The backend the sounds go to; the silent one unless a host set another.</summary>
    public static IAudioBackend Backend => s_backend;

    /// <summary>Whether what is played can be heard: a real backend, not muted, volume above 0.</summary>
    public static bool IsAudible => HasDevice && !s_muted && s_volume > 0f;

    private static bool HasDevice => !ReferenceEquals(s_backend, NullAudioBackend.Instance);

    /// <summary>Effects played since the engine started, heard or not.</summary>
    public static long PlayedCount => s_played;

    /// <summary>0 to 1; kept in the prefs store.</summary>
    public static float Volume
    {
        get => s_volume;
        set
        {
            var clamped = float.IsNaN(value) ? DefaultVolume : Math.Clamp(value, 0f, 1f);
            if (clamped == s_volume)
            {
                return;
            }

            s_volume = clamped;
            PlayerPrefs.SetFloat(VolumeKey, clamped);
            ApplyVolume();
        }
    }

    /// <summary>Silences everything without forgetting the volume; kept in the prefs store.</summary>
    public static bool Muted
    {
        get => s_muted;
        set
        {
            if (value == s_muted)
            {
                return;
            }

            s_muted = value;
            PlayerPrefs.SetInt(MutedKey, value ? 1 : 0);
            ApplyVolume();
        }
    }

    /// <summary>
    /// Called at start-up: <paramref name="recipe"/> makes the samples of effect <paramref name="id"/> when a
    /// backend that can be heard first needs them. Defining an id again replaces it.
    /// </summary>
    public static void Define(SoundId id, string name, Func<SoundWave> recipe)
    {
        if (!id.IsValid)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id.Index, $"Sound ids run from 0 to {SoundId.Capacity - 1}.");
        }

        ArgumentNullException.ThrowIfNull(recipe);
        Recipes[id.Index] = recipe;
        Names[id.Index] = name;
        Loaded[id.Index] = false;
        if (HasDevice)
        {
            Load(id);
        }
    }

    /// <summary>
    /// Called at start-up: the loop the music plays. Called again with another recipe (a level with music of its
    /// own), the new loop replaces the playing one at once; the same recipe again changes nothing.
    /// </summary>
    public static void DefineMusic(Func<SoundWave> recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (ReferenceEquals(recipe, s_musicRecipe))
        {
            return;
        }

        s_musicRecipe = recipe;
        s_musicLoaded = false;
        ApplyMusic();
    }

    /// <summary>The recipe of the loop the music plays; none before <see cref="DefineMusic"/>.</summary>
    public static Func<SoundWave>? MusicRecipe => s_musicRecipe;

    /// <summary>The name an effect was defined with; empty for an id never defined.</summary>
    public static string NameOf(SoundId id) => id.IsValid ? Names[id.Index] ?? string.Empty : string.Empty;

    /// <summary>How often effect <paramref name="id"/> was played.</summary>
    public static long PlayedCountOf(SoundId id) => id.IsValid ? Counts[id.Index] : 0;

    /// <summary>The pitch effect <paramref name="id"/> was last played at; 1 for one never played.</summary>
    public static float LastPitchOf(SoundId id) => id.IsValid && Counts[id.Index] > 0 ? LastPitches[id.Index] : 1f;

    /// <summary>
    /// Plays an effect once, at <paramref name="pitch"/> times its own speed (kept between a quarter and four; a
    /// pitch that is not a number plays as made). Counted even when muted or silent; an id never defined is counted
    /// and heard as nothing.
    /// </summary>
    public static void Play(SoundId id, float pitch = 1f)
    {
        if (!id.IsValid)
        {
            return;
        }

        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;
        s_played++;
        Counts[id.Index]++;
        LastPitches[id.Index] = pitch;
        if (IsAudible && Loaded[id.Index] && Recipes[id.Index] is not null)
        {
            s_backend.PlayEffect(id, pitch);
        }
    }

    /// <summary>Starts the music loop (it starts over only after <see cref="StopMusic"/>).</summary>
    public static void PlayMusic()
    {
        s_musicPlaying = true;
        ApplyMusic();
    }

    /// <summary>Stops the music loop; the next <see cref="PlayMusic"/> starts it from the beginning.</summary>
    public static void StopMusic()
    {
        s_musicPlaying = false;
        ApplyMusic();
    }

    /// <summary>Whether the music was asked to play; true also while muted or on the silent backend.</summary>
    public static bool IsMusicPlaying => s_musicPlaying;

    /// <summary>Mutes or unmutes (the M key) and says which in the log.</summary>
    public static void ToggleMute()
    {
        Muted = !s_muted;
        Log.Info(s_muted ? "Audio: muted (M)." : "Audio: sound on (M).");
    }

    /// <summary>Raises or lowers the volume by <paramref name="steps"/> of <see cref="VolumeStep"/>, unmuting.</summary>
    public static void StepVolume(int steps)
    {
        SetVolume(MathF.Round((s_volume + (steps * VolumeStep)) * 10f) / 10f);
        Log.Info($"Audio: volume {s_volume * 100f:0} %.");
    }

    /// <summary>
    /// Sets the volume as the player chose it (the volume keys, a slider): a chosen volume is meant to be heard, so
    /// it unmutes. Without <paramref name="keep"/> it is heard at once but not yet written to the prefs store (a
    /// slider being dragged, which would otherwise write the file every frame); the call that keeps it follows.
    /// </summary>
    public static void SetVolume(float volume, bool keep = true)
    {
        Muted = false;
        if (keep)
        {
            Volume = volume;
            PlayerPrefs.SetFloat(VolumeKey, s_volume);
            return;
        }

        var clamped = float.IsNaN(volume) ? DefaultVolume : Math.Clamp(volume, 0f, 1f);
        if (clamped != s_volume)
        {
            s_volume = clamped;
            ApplyVolume();
        }
    }

    /// <summary>Called by hosts once the prefs store is open: the saved volume and mute switch.</summary>
    public static void LoadSettings()
    {
        var volume = PlayerPrefs.GetFloat(VolumeKey, DefaultVolume);
        s_volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume;
        s_muted = PlayerPrefs.GetInt(MutedKey, 0) != 0;
        ApplyVolume();
        ApplyMusic();
    }

    /// <summary>
    /// Called by hosts: sounds go to <paramref name="backend"/> from now on (null for the silent one). The previous
    /// backend is not disposed; its owner does that.
    /// </summary>
    public static void UseBackend(IAudioBackend? backend)
    {
        s_backend = backend ?? NullAudioBackend.Instance;
        Array.Clear(Loaded);
        s_musicLoaded = false;

        // Made here rather than at the first play, so that no frame of play pays for the synthesis.
        for (var i = 0; i < SoundId.Capacity; i++)
        {
            if (HasDevice && Recipes[i] is not null)
            {
                Load(new SoundId(i));
            }
        }

        ApplyVolume();
        ApplyMusic();
    }

    /// <summary>Called by hosts once per frame.</summary>
    public static void Update() => s_backend.Update();

    internal static void Reset()
    {
        s_backend = NullAudioBackend.Instance;
        Array.Clear(Recipes);
        Array.Clear(Names);
        Array.Clear(Loaded);
        Array.Clear(Counts);
        Array.Clear(LastPitches);
        s_musicRecipe = null;
        s_musicLoaded = false;
        s_musicPlaying = false;
        s_volume = DefaultVolume;
        s_muted = false;
        s_played = 0;
    }

    private static void Load(SoundId id)
    {
        Loaded[id.Index] = true;
        try
        {
            s_backend.LoadEffect(id, Recipes[id.Index]!());
        }
        catch (Exception ex)
        {
            Log.Error($"Audio: the sound '{Names[id.Index]}' could not be made ({ex.Message}); it stays silent.");
            Recipes[id.Index] = null;
        }
    }

    private static void ApplyVolume() => s_backend.SetMasterVolume(s_muted ? 0f : s_volume);

    private static void ApplyMusic()
    {
        if (!HasDevice || s_musicRecipe is null)
        {
            return;
        }

        if (s_musicPlaying && !s_musicLoaded)
        {
            s_musicLoaded = true;
            try
            {
                s_backend.LoadMusic(s_musicRecipe());
            }
            catch (Exception ex)
            {
                Log.Error($"Audio: the music could not be made ({ex.Message}); it stays silent.");
                s_musicRecipe = null;
                return;
            }
        }

        s_backend.SetMusicPlaying(s_musicPlaying);
    }
}
