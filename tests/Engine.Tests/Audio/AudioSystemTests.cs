/*
 * Checks the static AudioSystem from outside: a backend that records its calls is plugged in, and
 * its records are compared with the play counts AudioSystem keeps itself. xUnit builds a new
 * instance of the class per test, so a test starts with its own HeadlessHost and temporary folder.
 * Sounds are defined as recipes, functions that return a SoundWave, and counters inside some
 * recipes show how often they ran. Volume and mute also travel through PlayerPrefs, which one test
 * opens on the temporary folder.
 */
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private static readonly SoundId Pop = new(0);
    private static readonly SoundId Ding = new(5);

    private readonly string _dir = Directory.CreateTempSubdirectory("scoopfall-audio-").FullName;
    /// <summary>
    /// Not readonly, because the prefs test disposes it and puts a second host in its place;
    /// Dispose then releases that one.
    /// </summary>
    private HeadlessHost _host = new();

    public void Dispose()
    {
        // The host is shut down while the prefs folder still exists, and the folder goes last.
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AHeardBackendGetsEachEffectOnceBeforeItsPlaysAndTheSilentOneNeverMakesThem()
    {
        var made = 0;
        AudioSystem.Define(Pop, "pop", () =>
        {
            made++;
            return new SoundWaveBuilder().Tone(0f, 0.05f, 440f, 440f, Waveform.Sine, 0.5f).Build();
        });
        AudioSystem.Play(Pop);
        // With no backend chosen the play is only counted: the recipe has not run, so no samples
        // were built.
        Assert.Equal(0, made);

        var backend = new RecordingBackend();
        AudioSystem.UseBackend(backend);
        AudioSystem.Define(Ding, "ding", static () => new SoundWaveBuilder().Tone(0f, 0.05f, 880f, 880f, Waveform.Sine, 0.5f).Build());
        AudioSystem.Play(Pop);
        AudioSystem.Play(Ding);
        AudioSystem.Play(Pop);

        Assert.Equal(1, made);
        Assert.Equal([Pop, Ding], backend.Loaded);
        Assert.Equal([Pop, Ding, Pop], backend.Played);
        // The backend heard Pop twice, but the play before UseBackend counts too, giving 1 + 2 =
        // 3; Ding's single play makes the total 4.
        Assert.Equal(3, AudioSystem.PlayedCountOf(Pop));
        Assert.Equal(1, AudioSystem.PlayedCountOf(Ding));
        Assert.Equal(4, AudioSystem.PlayedCount);
    }

    [Fact]
    public void MutedOrAtZeroVolumeEveryPlayIsCountedAndNoneIsSent()
    {
        var backend = new RecordingBackend();
        AudioSystem.UseBackend(backend);
        AudioSystem.Define(Pop, "pop", static () => new SoundWave(new float[100], 22_050));

        AudioSystem.Muted = true;
        AudioSystem.Play(Pop);
        Assert.Equal(0f, backend.MasterVolume);
        AudioSystem.Muted = false;
        AudioSystem.Volume = 0f;
        AudioSystem.Play(Pop);
        AudioSystem.Volume = 0.5f;
        AudioSystem.Play(Pop);

        // Of the three plays, one muted, one at volume 0 and one at 0.5, just the last is sent,
        // while the count stays at 3.
        Assert.Equal([Pop], backend.Played);
        Assert.Equal(0.5f, backend.MasterVolume);
        Assert.Equal(3, AudioSystem.PlayedCountOf(Pop));
    }

    [Fact]
    public void VolumeAndMuteComeBackFromThePrefsFileOfTheNextRun()
    {
        PlayerPrefs.Open(_dir);
        AudioSystem.LoadSettings();
        Assert.Equal(AudioSystem.DefaultVolume, AudioSystem.Volume);
        AudioSystem.StepVolume(-3);
        AudioSystem.ToggleMute();
        // Disposing the host ends the first run. The second starts unmuted, so a mute found after
        // LoadSettings must have come from the file.
        _host.Dispose();

        _host = new HeadlessHost();
        Assert.False(AudioSystem.Muted);
        PlayerPrefs.Open(_dir);
        AudioSystem.LoadSettings();

        Assert.True(AudioSystem.Muted);
        // Compared to 4 decimals, since stepping a float three times can leave a rounding error.
        Assert.Equal(0.5f, AudioSystem.Volume, 4);
    }

    [Fact]
    public void APitchReachesTheBackendWithinTwoOctavesAndOneThatIsNotANumberPlaysAsMade()
    {
        var backend = new RecordingBackend();
        AudioSystem.UseBackend(backend);
        AudioSystem.Define(Pop, "pop", static () => new SoundWave(new float[100], 22_050));
        Assert.Equal(1f, AudioSystem.LastPitchOf(Pop));

        AudioSystem.Play(Pop);
        AudioSystem.Play(Pop, 1.5f);
        AudioSystem.Play(Pop, 9f);
        AudioSystem.Play(Pop, 0.01f);
        AudioSystem.Play(Pop, float.NaN);
        AudioSystem.Play(Pop, 1.25f);

        // 9 is cut to MaxPitch, 0.01 is raised to MinPitch and NaN turns into 1; the play at 1.25
        // shows that the NaN leaves nothing behind.
        Assert.Equal([1f, 1.5f, AudioSystem.MaxPitch, AudioSystem.MinPitch, 1f, 1.25f], backend.Pitches);
        Assert.Equal(1.25f, AudioSystem.LastPitchOf(Pop));
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, AudioSystem.DefaultVolume)]
    public void AVolumeOutOfRangeInThePrefsFileIsBroughtIntoRange(float stored, float expected)
    {
        // The value goes straight into the prefs, past the Volume setter, so LoadSettings has to
        // do the limiting. NaN needs its own case, because an ordinary clamp would hand it back
        // unchanged.
        PlayerPrefs.SetFloat(AudioSystem.VolumeKey, stored);
        AudioSystem.LoadSettings();

        Assert.Equal(expected, AudioSystem.Volume);
    }

    [Fact]
    public void ARecipeThatFailsIsReportedOnceAndItsSoundStaysSilent()
    {
        var backend = new RecordingBackend();
        AudioSystem.Define(Pop, "broken", static () => throw new InvalidOperationException("no samples"));
        AudioSystem.UseBackend(backend);
        AudioSystem.Play(Pop);
        AudioSystem.Play(Pop);

        Assert.Empty(backend.Played);
        Assert.Equal(2, AudioSystem.PlayedCountOf(Pop));
        // Exactly one error may name the sound, although it was played twice; the exception itself
        // never reaches the caller.
        Assert.Single(_host.LogCapture.Entries, static e => e.Level == LogLevel.Error && e.Message.Contains("'broken'", StringComparison.Ordinal));
    }

    [Fact]
    public void MusicIsMadeOnceAndFollowsPlayAndStop()
    {
        var made = 0;
        AudioSystem.DefineMusic(() =>
        {
            made++;
            return new SoundWave(new float[1000], 22_050);
        });
        var backend = new RecordingBackend();
        AudioSystem.UseBackend(backend);
        // Attaching a backend does not build the music; the first PlayMusic does, and the play
        // after the stop reuses that loop.
        Assert.Equal(0, made);

        AudioSystem.PlayMusic();
        AudioSystem.StopMusic();
        AudioSystem.PlayMusic();

        Assert.Equal(1, made);
        Assert.True(backend.MusicPlaying);
    }

    [Fact]
    public void AnotherLoopReplacesThePlayingMusicAtOnceAndTheSameRecipeAgainChangesNothing()
    {
        var first = new SoundWave(new float[1000], 22_050);
        var second = new SoundWave(new float[2000], 22_050);
        // Held in a variable so that the same delegate can be passed again; a second lambda with
        // the same body would be a different recipe.
        Func<SoundWave> firstRecipe = () => first;
        var backend = new RecordingBackend();
        AudioSystem.DefineMusic(firstRecipe);
        AudioSystem.UseBackend(backend);
        AudioSystem.PlayMusic();

        AudioSystem.DefineMusic(() => second);
        Assert.Equal([first, second], backend.Loops);
        Assert.True(backend.MusicPlaying);

        // The first call swaps back from the second loop and loads again; the repeat passes the
        // recipe already in place and loads nothing.
        AudioSystem.DefineMusic(firstRecipe);
        AudioSystem.DefineMusic(firstRecipe);
        Assert.Equal([first, second, first], backend.Loops);

        // Stopped, a new loop waits for the next play.
        AudioSystem.StopMusic();
        AudioSystem.DefineMusic(() => second);
        Assert.Equal(3, backend.Loops.Count);
        AudioSystem.PlayMusic();
        Assert.Equal(4, backend.Loops.Count);
    }

    [Fact]
    public void TonesHaveTheirLengthAndPitchStayInRangeAndNoiseLeavesTheSharedRandomAlone()
    {
        EngineRandom.InitState(9);
        var expected = EngineRandom.Range(0, 1000);
        // Seeding again rewinds the shared generator. If Noise drew from it, the draw at the end
        // would no longer match the expected one.
        EngineRandom.InitState(9);

        var wave = new SoundWaveBuilder(10_000)
            .Tone(0.1f, 0.5f, 200f, 200f, Waveform.Sine, 2f, attack: 0f, decay: 0f)
            .Noise(0f, 0.2f, 1f)
            .Build();

        // The tone ends last, at 0.1 + 0.5 = 0.6 s, which at 10,000 samples per second is 6000
        // samples.
        Assert.Equal(6000, wave.Samples.Length);
        Assert.All(wave.Samples, static s => Assert.InRange(s, -1f, 1f));

        // Past the noise: a steady 200 Hz tone crosses zero twice per period.
        var crossings = 0;
        // The noise covers samples 0 to 1999, so the first pair compared is 2000 and 2001.
        for (var i = 2001; i < 6000; i++)
        {
            if ((wave.Samples[i - 1] < 0f) != (wave.Samples[i] < 0f))
            {
                crossings++;
            }
        }

        // The remaining 4000 samples last 0.4 s, or 80 periods at 200 Hz, giving about 160
        // crossings; the margin of 2 covers the ends and rounding.
        Assert.InRange(crossings, 158, 162);
        Assert.Equal(expected, EngineRandom.Range(0, 1000));
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<SoundId> Loaded { get; } = [];

        public List<SoundId> Played { get; } = [];

        /// <summary>
        /// Starts outside the 0 to 1 range, so a 0 read by a test proves that SetMasterVolume was
        /// called.
        /// </summary>
        public float MasterVolume { get; private set; } = -1f;

        public bool MusicPlaying { get; private set; }

        public string Name => "recording";

        public void LoadEffect(SoundId id, SoundWave wave) => Loaded.Add(id);

        public List<SoundWave> Loops { get; } = [];

        public void LoadMusic(SoundWave loop) => Loops.Add(loop);

        public List<float> Pitches { get; } = [];

        public void PlayEffect(SoundId id, float pitch)
        {
            // Both lists grow together, so an index in Pitches belongs to the same play as that
            // index in Played.
            Played.Add(id);
            Pitches.Add(pitch);
        }

        public void SetMusicPlaying(bool playing) => MusicPlaying = playing;

        public void SetMasterVolume(float volume) => MasterVolume = volume;

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }
}
