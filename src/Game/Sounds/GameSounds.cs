using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Game.Worlds;

namespace Tinmarsh.Game.Sounds;

/// <summary>
/// The game's effects and its music, all synthesised in code when a device wants them, so no sample file ships.
/// Each event a player should hear has its own sound; toppings differ in pitch and timbre as they do in shape.
/// </summary>
public static class GameSounds
{
    public static readonly SoundId ConePicked = new(0);
    public static readonly SoundId Cream = new(1);
    public static readonly SoundId Frosting = new(2);
    public static readonly SoundId Cherry = new(3);
    public static readonly SoundId Cookie = new(4);
    public static readonly SoundId Orange = new(5);
    public static readonly SoundId Caramel = new(6);
    public static readonly SoundId Candy = new(7);
    public static readonly SoundId Upgrade = new(8);
    public static readonly SoundId KnockedOff = new(9);
    public static readonly SoundId Sold = new(10);
    public static readonly SoundId ArmTook = new(11);
    public static readonly SoundId IntoIceCream = new(12);
    public static readonly SoundId Bill = new(13);
    public static readonly SoundId Confetti = new(14);
    public static readonly SoundId Button = new(15);
    public static readonly SoundId Perfect = new(16);
    public static readonly SoundId Coin = new(17);
    public static readonly SoundId Purchase = new(18);

    /// <summary>Semitone steps of the music's melody; 99 is a rest.</summary>
    private static readonly int[] Melody = [0, 4, 7, 12, 9, 7, 4, 99, 2, 5, 9, 14, 12, 9, 7, 99, 4, 7, 11, 16, 14, 11, 7, 99, 5, 9, 7, 4, 2, 4, 0, 99];

    /// <summary>Semitone steps of the bass, one per bar of eight melody notes.</summary>
    private static readonly int[] Bass = [0, -7, -5, -3];

    /// <summary>The tune's recipe per variation (tempo, key, instrument), made on first use.</summary>
    private static readonly Dictionary<(float, int, Waveform), Func<SoundWave>> MusicRecipes = [];

    private const float DefaultTempo = 104f;

    /// <summary>Defined once per program start, before the game scene plays any of them.</summary>
    [BeforeFirstSceneLoad]
    public static void Define()
    {
        AudioSystem.Define(ConePicked, "cone picked", static () => new SoundWaveBuilder()
            .Tone(0f, 0.09f, 520f, 880f, Waveform.Triangle, 0.6f).Build());
        AudioSystem.Define(Cream, "cream", static () => new SoundWaveBuilder()
            .Tone(0f, 0.2f, 340f, 240f, Waveform.Sine, 0.55f, 0.02f, 1.5f)
            .Noise(0f, 0.16f, 0.12f, 0.03f).Build());
        AudioSystem.Define(Frosting, "frosting", static () => new SoundWaveBuilder()
            .Tone(0f, 0.14f, 1200f, 1500f, Waveform.Sine, 0.4f)
            .Tone(0.05f, 0.12f, 1500f, 1800f, Waveform.Sine, 0.3f).Build());
        AudioSystem.Define(Cherry, "cherry", static () => new SoundWaveBuilder()
            .Tone(0f, 0.08f, 900f, 320f, Waveform.Sine, 0.7f).Build());
        AudioSystem.Define(Cookie, "cookie", static () => new SoundWaveBuilder()
            .Noise(0f, 0.05f, 0.5f).Noise(0.06f, 0.05f, 0.4f).Noise(0.12f, 0.06f, 0.3f)
            .Tone(0f, 0.1f, 220f, 160f, Waveform.Square, 0.12f).Build());
        AudioSystem.Define(Orange, "orange", static () => new SoundWaveBuilder()
            .Tone(0f, 0.1f, 660f, 660f, Waveform.Square, 0.22f)
            .Tone(0.08f, 0.14f, 990f, 990f, Waveform.Square, 0.2f).Build());
        AudioSystem.Define(Caramel, "caramel", static () => new SoundWaveBuilder()
            .Tone(0f, 0.25f, 380f, 620f, Waveform.Triangle, 0.55f, 0.03f, 1.2f).Build());
        AudioSystem.Define(Candy, "sprinkle candy", static () => new SoundWaveBuilder()
            .Tone(0f, 0.06f, 1320f, 1320f, Waveform.Triangle, 0.45f)
            .Tone(0.05f, 0.06f, 1568f, 1568f, Waveform.Triangle, 0.45f)
            .Tone(0.1f, 0.08f, 1760f, 1760f, Waveform.Triangle, 0.45f).Build());
        AudioSystem.Define(Upgrade, "upgrade", static () => Arpeggio([523f, 659f, 784f, 1047f], 0.07f, Waveform.Square, 0.2f));
        AudioSystem.Define(KnockedOff, "knocked off", static () => new SoundWaveBuilder()
            .Tone(0f, 0.22f, 180f, 55f, Waveform.Sine, 0.9f)
            .Noise(0f, 0.12f, 0.3f).Build());
        AudioSystem.Define(Sold, "sold", static () => new SoundWaveBuilder()
            .Noise(0f, 0.04f, 0.25f)
            .Tone(0.03f, 0.12f, 1568f, 1568f, Waveform.Square, 0.18f)
            .Tone(0.1f, 0.3f, 2093f, 2093f, Waveform.Square, 0.18f, 0.004f, 2.5f).Build());
        AudioSystem.Define(ArmTook, "arm took a cone", static () => new SoundWaveBuilder()
            .Tone(0f, 0.12f, 440f, 330f, Waveform.Triangle, 0.55f).Build());
        AudioSystem.Define(IntoIceCream, "into the ice cream", static () => new SoundWaveBuilder()
            .Tone(0f, 0.13f, 280f, 720f, Waveform.Sine, 0.6f, 0.01f, 1.5f).Build());
        AudioSystem.Define(Bill, "bill", static () => new SoundWaveBuilder()
            .Noise(0f, 0.03f, 0.3f, 0.001f, 4f)
            .Tone(0f, 0.04f, 2400f, 1800f, Waveform.Sine, 0.2f).Build());
        AudioSystem.Define(Confetti, "confetti", static () =>
        {
            var b = new SoundWaveBuilder();
            float[] fanfare = [523f, 659f, 784f, 1047f, 1319f];
            for (var i = 0; i < fanfare.Length; i++)
            {
                b.Tone(i * 0.08f, 0.5f, fanfare[i], fanfare[i], Waveform.Triangle, 0.22f, 0.005f, 1.8f);
            }

            for (var i = 0; i < 12; i++)
            {
                b.Noise(0.05f + (i * 0.045f), 0.03f, 0.12f);
            }

            return b.Build();
        });
        AudioSystem.Define(Perfect, "perfect", static () => new SoundWaveBuilder()
            .Tone(0f, 0.12f, 1047f, 1047f, Waveform.Triangle, 0.4f, 0.004f, 1.6f)
            .Tone(0.09f, 0.3f, 1568f, 1568f, Waveform.Triangle, 0.4f, 0.004f, 2f)
            .Noise(0.09f, 0.08f, 0.06f).Build());
        AudioSystem.Define(Button, "button", static () => new SoundWaveBuilder()
            .Tone(0f, 0.035f, 1000f, 800f, Waveform.Square, 0.2f).Build());
        AudioSystem.Define(Coin, "coin", static () => new SoundWaveBuilder()
            .Tone(0f, 0.05f, 1976f, 1976f, Waveform.Square, 0.12f)
            .Tone(0.04f, 0.16f, 2637f, 2637f, Waveform.Triangle, 0.25f, 0.003f, 2.2f).Build());
        AudioSystem.Define(Purchase, "purchase", static () => Arpeggio([784f, 988f, 1175f, 1568f], 0.05f, Waveform.Triangle, 0.3f));
        AudioSystem.DefineMusic(MusicFor(DefaultTempo, 0, Waveform.Triangle));
        Engine.UI.Button.ClickSound = Button;
    }

    /// <summary>Plays the tune as <paramref name="music"/> says from now on; a level of another world changes it at its start.</summary>
    public static void UseMusic(WorldMusic music) => AudioSystem.DefineMusic(MusicFor(music.tempo, music.key, music.Waveform));

    /// <summary>
    /// The recipe of the tune at <paramref name="tempo"/> in the key <paramref name="key"/> semitones above C, its
    /// melody played by <paramref name="instrument"/>; one recipe per variation, so a level of the same world
    /// keeps the loop that is playing.
    /// </summary>
    public static Func<SoundWave> MusicFor(float tempo, int key, Waveform instrument)
    {
        var variation = (tempo, key, instrument);
        if (!MusicRecipes.TryGetValue(variation, out var recipe))
        {
            recipe = () => Music(tempo, key, instrument);
            MusicRecipes[variation] = recipe;
        }

        return recipe;
    }

    /// <summary>
    /// About nine seconds at 104 beats a minute (the tempo given): a soft melody in eighths over a sine bass, in
    /// C major or the key given, ending where it began so the loop does not jump. Square and saw melodies are
    /// played quieter, as they sound louder at one gain.
    /// </summary>
    private static SoundWave Music(float tempo, int key, Waveform instrument)
    {
        var beat = 60f / tempo;
        var eighth = beat / 2f;
        var root = 261.63f * MathF.Pow(2f, key / 12f);
        var gain = instrument is Waveform.Square or Waveform.Saw ? 0.11f : 0.22f;
        var b = new SoundWaveBuilder();
        for (var i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] != 99)
            {
                var hz = root * MathF.Pow(2f, Melody[i] / 12f);
                b.Tone(i * eighth, eighth * 0.95f, hz, hz, instrument, gain, 0.01f, 1.6f);
            }
        }

        for (var bar = 0; bar < Bass.Length; bar++)
        {
            var hz = root / 2f * MathF.Pow(2f, Bass[bar] / 12f);
            for (var beatInBar = 0; beatInBar < 4; beatInBar++)
            {
                b.Tone(((bar * 4) + beatInBar) * beat, beat * 0.9f, hz, hz, Waveform.Sine, 0.3f, 0.01f, 1.2f);
            }
        }

        // A silent tail to the bar line, so the loop keeps the beat.
        b.Tone(Melody.Length * eighth - 0.01f, 0.01f, 0f, 0f, Waveform.Sine, 0f);
        return b.Build();
    }

    private static SoundWave Arpeggio(float[] notes, float step, Waveform waveform, float gain)
    {
        var b = new SoundWaveBuilder();
        for (var i = 0; i < notes.Length; i++)
        {
            // Each note lasts two steps and so overlaps the start of the next.
            b.Tone(i * step, step * 2f, notes[i], notes[i], waveform, gain, 0.004f, 1.5f);
        }

        return b.Build();
    }
}
