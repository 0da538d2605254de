/*
 * Checks how a command line becomes a GameOptions and which command lines are turned down.
 * OptionsParser.TryParse has three outcomes here: true with options and no error; false with a
 * one-line error; or false with no error and the last out value true, once help or the version has
 * been printed. The theories write a command line as one string and split it at spaces, so a value
 * in them cannot hold a space. Some tests swap process-wide state, Console.Out or XDG_DATA_HOME,
 * and put it back in a finally block. Several rows rely on Unix paths such as /etc and /tmp.
 */
using System.Reflection;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tests;

public sealed class OptionsParserTests
{
    [Fact]
    public void TheDefaultsAreAWindowOfFiveFortyByNineSixtyAndTheStandardDataFolder()
    {
        // An empty argument list is a valid start, not a request for help, so the values expected
        // below come from the defaults alone.
        Assert.True(OptionsParser.TryParse([], out var options, out var error, out _));
        Assert.Null(error);
        Assert.False(options.Headless);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Equal(DataFolder.Default(), options.DataDir);
        // The line above would hold for whatever folder the parser and DataFolder agree on; this
        // one pins the folder's last name as well.
        Assert.EndsWith("scoopfall", options.DataDir, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var ok = OptionsParser.TryParse(
            ["--headless", "--autoplay", "--levels", "12", "--frames", "600", "--seed", "5", "--data-dir", "/tmp/sf", "--reset-progress",
             "--screenshot", "/tmp/shot.png", "--width", "720", "--height", "1280", "--msaa", "--offline",
             "--analytics-endpoint", "https://collector.example:4318"],
            out var o, out var error, out _);

        Assert.True(ok, error);
        // The options are compared as a whole, so an option that also changed a property not
        // listed here would fail too. SizeGiven has no option of its own: it follows from --width
        // and --height.
        Assert.Equal(
            new GameOptions
            {
                Headless = true, Autoplay = true, Levels = 12, Frames = 600, Seed = 5, DataDir = "/tmp/sf", ResetProgress = true,
                Screenshot = "/tmp/shot.png", Width = 720, Height = 1280, SizeGiven = true, Msaa = true, Offline = true,
                AnalyticsEndpoint = "https://collector.example:4318",
            },
            o);
    }

    /// <summary>
    /// 540 and 960 are also the defaults, so the last two rows show that SizeGiven records the
    /// presence of the option, not a value that differs from the default.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", false)]
    [InlineData("--width 540", true)]
    [InlineData("--height 960", true)]
    public void OnlyASizeGivenOnTheCommandLineOverridesTheSavedOne(string args, bool given)
    {
        Assert.True(OptionsParser.TryParse(args.Split(' '), out var o, out var error, out _), error);
        Assert.Equal(given, o.SizeGiven);
    }

    /// <summary>
    /// Each row pairs a command line with text its message must hold: the option at fault, or the
    /// reason. Combinations count as well as values: --fps 0 is refused with --headless but
    /// accepted alone further down, and --hitches 50:250 is refused for want of --headless.
    /// 99999999999 is past the 2147483647 an int holds and gets a message about the range, unlike
    /// abc, which is no number at all. The --data-dir row that ends in a space splits into the
    /// option and an empty value.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--fps abc", "--fps")]
    [InlineData("--headless --fps abc", "--fps")]
    [InlineData("--headless --autoplay --fps 1.5", "--fps")]
    [InlineData("--seeds many", "--seeds")]
    [InlineData("--level first", "--level")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--screenshot-every 10", "--screenshot-every")]
    [InlineData("--data-dir ", "--data-dir")]
    [InlineData("--data-dir /", "'/' is the root of the file system")]
    [InlineData("--data-dir //", "'//' is the root of the file system")]
    [InlineData("--data-dir /./usr/..", "the root of the file system")]
    [InlineData("--data-dir /etc", "'/etc' is a folder of the system's own")]
    [InlineData("--data-dir /tmp/", "'/tmp/' is a folder of the system's own")]
    [InlineData("--data-dir /proc/self", "kernel")]
    [InlineData("--levels 0", "--levels")]
    [InlineData("--width 10", "--width")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--autoplay --random-input", "--random-input")]
    [InlineData("--seed", "--seed")]
    [InlineData("--level 0", "--level")]
    [InlineData("--seeds 0", "--seeds")]
    [InlineData("--assets /nonexistent/assets", "/nonexistent/assets")]
    [InlineData("--assets /tmp", "--assets")]
    [InlineData("--check-content --report /tmp/r", "--report")]
    [InlineData("--trial --headless --autoplay", "--trial")]
    [InlineData("--explore 4", "--explore")]
    [InlineData("--autoplay --profile bold", "--profile")]
    [InlineData("--profile careful", "--profile")]
    [InlineData("--check-content --profile careful", "--profile")]
    [InlineData("--autoplay --profile careful --explore 3", "--profile careful")]
    [InlineData("--fps 1001", "--fps")]
    [InlineData("--fps -5", "--fps")]
    [InlineData("--headless --fps 0", "--fps 0")]
    [InlineData("--headless --hitches 50", "--hitches")]
    [InlineData("--headless --hitches 0:250", "--hitches")]
    [InlineData("--headless --hitches 50:0", "--hitches")]
    [InlineData("--hitches 50:250", "--headless")]
    [InlineData("--replay run.replay --autoplay", "--autoplay")]
    [InlineData("--headless --replay run.replay --seed 3", "--seed")]
    [InlineData("--replay run.replay --record again.replay", "--record")]
    [InlineData("--headless --replay run.replay --level 3", "--level")]
    [InlineData("--record", "--record")]
    [InlineData("--record /tmp", "'/tmp', which is a folder")]
    [InlineData("--record /no-such-folder/run.replay", "'/no-such-folder', which is not an existing folder")]
    [InlineData("--seed abc", "Option --seed takes a whole number, such as 3; 'abc' is not one")]
    [InlineData("--frames 99999999999", "'99999999999' is out of that range")]
    [InlineData("--fps 1.5", "Option --fps takes a whole number")]
    [InlineData("--analytics-endpoint ftp://collector:4318", "--analytics-endpoint")]
    [InlineData("--analytics-endpoint localhost:4318", "--analytics-endpoint")]
    [InlineData("--screenshot /no-such-folder/x.png", "--screenshot")]
    [InlineData("--screenshot /etc/hostname/x.png", "--screenshot")]
    [InlineData("--screenshot /tmp/shot", "--screenshot")]
    [InlineData("--edit 0", "--edit")]
    [InlineData("--edit fourth", "fourth")]
    [InlineData("--edit 4 --headless", "--headless")]
    [InlineData("--edit 4 --level 4", "--level")]
    [InlineData("--edit new --check-content", "--check-content")]
    [InlineData("--start-distance -3", "--start-distance")]
    [InlineData("--start-distance far", "--start-distance")]
    public void ABadOptionGetsOneMessageThatNamesIt(string args, string named)
    {
        // A refusal must not look like a request for help, so the help flag stays false while the
        // error is set. The last check keeps the message to a single line.
        Assert.False(OptionsParser.TryParse(args.Split(' '), out _, out var error, out var help));
        Assert.False(help);
        Assert.NotNull(error);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHomeFolderItselfIsNoDataFolderButOneBelowItIs()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The slash at the end must not hide the match, as it still names the home folder. The
        // deeper path tried next is accepted although nothing here creates it.
        Assert.False(OptionsParser.TryParse(["--data-dir", home + "/"], out _, out var error, out _));
        Assert.Contains("is the home folder itself", error, StringComparison.Ordinal);
        Assert.True(OptionsParser.TryParse(["--data-dir", Path.Combine(home, "games", "scoopfall")], out var options, out error, out _), error);
        Assert.Equal(Path.Combine(home, "games", "scoopfall"), options.DataDir);
    }

    /// <summary>
    /// With new, EditLevel stays 0, which cannot be taken for a chosen level because --edit 0 is
    /// refused above; EditNew tells the two forms apart.
    /// </summary>
    [Theory]
    [InlineData("--edit 4", 4, false)]
    [InlineData("--edit new", 0, true)]
    public void EditTakesALevelNumberOrNew(string args, int level, bool isNew)
    {
        Assert.True(OptionsParser.TryParse(args.Split(' '), out var o, out var error, out _), error);
        Assert.Equal((level, isNew), (o.EditLevel, o.EditNew));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    [InlineData("--version")]
    public void HelpAndTheVersionAreShownByTheLibraryAndEndTheProgram(string args)
    {
        // The parsing call itself prints the text, so the writer has to be swapped in before it.
        // Without the finally block a failed assert would leave Console.Out pointing at a disposed
        // writer for the tests that follow.
        var saved = Console.Out;
        using var printed = new StringWriter();
        Console.SetOut(printed);
        try
        {
            Assert.False(OptionsParser.TryParse(args.Split(' '), out _, out var error, out var help));
            Assert.True(help);
            Assert.Null(error);
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.NotEmpty(printed.ToString());
    }

    [Fact]
    public void VersionPrintsTheAssemblysVersionAndCommit()
    {
        var saved = Console.Out;
        using var printed = new StringWriter();
        Console.SetOut(printed);
        try
        {
            Assert.False(OptionsParser.TryParse(["--version"], out _, out var error, out var shown));
            Assert.True(shown);
            Assert.Null(error);
        }
        finally
        {
            Console.SetOut(saved);
        }

        // What the build stamped, read here without the game's own helper: "1.0.0" or "1.0.0+<commit>".
        var assembly = typeof(Program).Assembly;
        var stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+');
        // A stamp of "1.0.0+abc" splits into two parts and gives "scoopfall 1.0.0 (commit abc)";
        // without a plus there is one part and no bracket.
        var expected = stamped.Length > 1 ? $"scoopfall {stamped[0]} (commit {stamped[1]})" : $"scoopfall {stamped[0]}";
        // Then the content's hash, the one replays record.
        var content = global::Scoopfall.Replays.ContentHash.OfThisProgram();
        // The form of the hash is checked on its own, because the comparison below would also hold
        // for a malformed hash printed the same way.
        Assert.Matches("^[0-9a-f]{64}$", content);
        Assert.Equal(expected + Environment.NewLine + "content " + content + Environment.NewLine, printed.ToString());
        Assert.Equal(assembly.GetName().Version!.ToString(3), stamped[0]);
    }

    /// <summary>
    /// The text is divided at the plus: what stands before it, a pre-release tag included, is the
    /// version, and what stands after it is the commit. A plus with nothing behind it counts as no
    /// commit, so no empty bracket is printed.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "scoopfall 1.2.3")]
    [InlineData("1.2.3+0123abcd", "scoopfall 1.2.3 (commit 0123abcd)")]
    [InlineData("1.2.3-beta.1+0123abcd", "scoopfall 1.2.3-beta.1 (commit 0123abcd)")]
    [InlineData("1.2.3+", "scoopfall 1.2.3")]
    public void TheVersionLineNamesTheCommitOnlyWhenOneWasStamped(string informational, string line)
    {
        Assert.Equal(line, GameVersion.Describe(informational));
    }

    /// <summary>
    /// Fps is null when --fps is absent, which keeps "not given" apart from a given 0. Hitches is
    /// compared through its ToString, which writes the plain form: 7:120ms comes back as 7:120.
    /// </summary>
    [Theory]
    [InlineData("--headless", null, null)]
    [InlineData("--headless --fps 144 --hitches 50:250", 144, "50:250")]
    [InlineData("--headless --fps 30 --hitches 7:120ms", 30, "7:120")]
    [InlineData("--fps 0", 0, null)]
    [InlineData("--headless --autoplay --fps 240 --record run.replay", 240, null)]
    public void TheFrameRateAndTheHitchesAreRead(string args, int? fps, string? hitches)
    {
        Assert.True(OptionsParser.TryParse(args.Split(' '), out var o, out var error, out _), error);
        Assert.Equal(fps, o.Fps);
        Assert.Equal(hitches, o.Hitches?.ToString());
    }

    [Fact]
    public void TheDesignerOptionsAreReadAndATrialStopsAfterItsLevel()
    {
        // A folder such as /tmp is refused for --assets, so the test passes the Assets folder
        // beside its own binaries. The relative report folder is expected back as a full path.
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        Assert.True(OptionsParser.TryParse(["--level", "4", "--assets", assets, "--report", "out", "--seeds", "3"], out var o, out var error, out _), error);
        Assert.Equal((4, assets, Path.GetFullPath("out"), 3), (o.Level, o.AssetsDir, o.ReportDir, o.Seeds));

        // A trial fills in limits the command line did not give: one level, and TrialFrameLimit
        // frames. Its level has to be named, as the same line without --level is refused above.
        Assert.True(OptionsParser.TryParse(["--headless", "--autoplay", "--trial", "--level", "2"], out var trial, out error, out _), error);
        Assert.Equal((1, OptionsParser.TrialFrameLimit), (trial.Levels, trial.Frames));
    }

    [Fact]
    public void TheXdgDataHomeIsHonouredWhenAbsolute()
    {
        // The old value may be null; setting a variable to null removes it, so one that was unset
        // ends unset. The test of the defaults reads the same folder, and xUnit runs the tests of
        // one class one after another, so it does not see the values set here.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/scoopfall", DataFolder.Default());
            // A relative value is ignored, not joined to the current directory, and the folder
            // under .local/share is used instead.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            Assert.EndsWith(".local/share/scoopfall", DataFolder.Default(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    /// <summary>
    /// Null means that neither option chose a profile. A report accepts --profile without
    /// --autoplay, whereas --profile alone or with --check-content is refused above.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", null)]
    [InlineData("--autoplay --profile careful", BotProfile.Careful)]
    [InlineData("--autoplay --explore 4", BotProfile.Explorer)]
    [InlineData("--report /tmp/r --profile explorer", BotProfile.Explorer)]
    [InlineData("--report /tmp/r", null)]
    public void TheProfileIsTheOneNamedOrImpliedByExplore(string args, BotProfile? expected)
    {
        Assert.True(OptionsParser.TryParse(args.Split(' '), out var o, out var error, out _), error);
        Assert.Equal(expected, o.Profile);
    }
}
