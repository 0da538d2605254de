using System.CommandLine;
using System.Globalization;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall;

/// <summary>Turns the command line into <see cref="GameOptions"/>, or into one message that names the bad option.</summary>
public static class OptionsParser
{
    /// <summary>Frames a trial runs at most unless --frames says otherwise.</summary>
    public const int TrialFrameLimit = 36_000;

    public static bool TryParse(string[] args, out GameOptions options, out string? error, out bool helpShown)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a simulated clock." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in bot play." };
        var levels = new Option<int>("--levels") { Description = "Quit after N completed levels." };
        var frames = new Option<int>("--frames") { Description = "Quit after N frames." };
        var seed = new Option<int>("--seed") { Description = "Seed of the shared random generator." };
        var dataDir = new Option<string>("--data-dir") { Description = "Data folder for prefs.json, log/ and analytics/." };
        var reset = new Option<bool>("--reset-progress") { Description = "Forget saved progress first." };
        var screenshot = new Option<string>("--screenshot") { Description = "Save a PNG of the last drawn frame at exit." };
        var screenshotEvery = new Option<int>("--screenshot-every") { Description = "Also save a PNG every N frames beside the screenshot.", Hidden = true };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 540 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 960 };
        var msaa = new Option<bool>("--msaa") { Description = "4x multisampling (costly on software GL)." };
        var randomInput = new Option<bool>("--random-input") { Description = "A seeded random pointer stream plays (soak runs)." };
        var offline = new Option<bool>("--offline") { Description = "Analytics uploads fail, so failure callbacks and retries show." };
        var fps = new Option<int>("--fps") { Description = "Headless: simulated frames per second (default 60). Window: target frame rate, 0 for uncapped." };
        fps.Validators.Add(static r =>
        {
            var value = r.GetValueOrDefault<int>();
            if (value is < 0 or > 1000)
            {
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"Option --fps must be a whole number from 0 (uncapped, window only) to 1000; it was {value}."));
            }
        });
        var hitches = new Option<HitchSpec?>("--hitches")
        {
            Description = "Headless: seeded long frames, " + HitchSpec.Format + ".",
            CustomParser = static r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (HitchSpec.TryParse(text, out var spec))
                {
                    return spec;
                }

                r.AddError($"Option --hitches must be {HitchSpec.Format}, with N from 1 to 1000000 and MS from 1 to 10000; it was '{text}'.");
                return null;
            },
        };
        var record = new Option<string>("--record") { Description = "Write what the player did to this replay file at the end of the run." };
        var replay = new Option<string>("--replay") { Description = "Play a replay file back (with --headless or in the window) and check it ends as recorded." };
        var analyticsEndpoint = AnalyticsEndpointOption();
        var testScene = new Option<bool>("--test-scene") { Description = "Show the window's test scene instead of the game.", Hidden = true };
        var injectThrowing = new Option<bool>("--inject-throwing-component") { Description = "Put a component that throws in every frame into each level.", Hidden = true };
        var level = new Option<int>("--level") { Description = "Start at level N (numbered as on screen, from 1); saved progress changes only when a level is completed." };
        level.Validators.Add(static r => AtLeast(r, 1));
        var assets = new Option<DirectoryInfo>("--assets") { Description = "Play from this Assets folder (such as src/Scoopfall/Assets); its files are read again at each level load and on R." };
        assets.AcceptExistingOnly();
        assets.Validators.Add(static r =>
        {
            if (r.GetValueOrDefault<DirectoryInfo>() is { Exists: true } dir && !Directory.Exists(Path.Combine(dir.FullName, "Resources")))
            {
                r.AddError($"Option --assets needs an Assets folder that holds Resources/ (such as src/Scoopfall/Assets); '{dir.FullName}' has no Resources folder.");
            }
        });
        var checkContent = new Option<bool>("--check-content") { Description = "Load every asset and level, let the bot play every level on several seeds, and exit 1 naming what cannot be completed or reached." };
        var report = new Option<string>("--report") { Description = "Let the bot play every level on several seeds and write DIR/report.md with charts." };
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level for --check-content (default 4) and --report (default 16)." };
        seeds.Validators.Add(static r => AtLeast(r, 1, 1000));
        var trialWorker = new Option<bool>("--trial-worker") { Description = "Play the trials that standard input hands over (\"level seed explore\" a line, explore 0 for the bot that plays well), one trial: line each.", Hidden = true };
        var explore = new Option<int>("--explore") { Description = "The bot seeks every piece, obstacles too, and one in N above all (which, the seed says).", Hidden = true };
        explore.Validators.Add(static r => AtLeast(r, 1, 1000));
        var trial = new Option<bool>("--trial") { Description = "Play the level of --level once and print a trial: line of what happened in it.", Hidden = true };

        var root = new RootCommand("Scoopfall: steer a hand carrying a chain of ice-cream cones down the track.")
        {
            headless, autoplay, levels, frames, seed, dataDir, reset, screenshot, screenshotEvery, width, height, msaa, randomInput, offline, fps, hitches, record, replay, testScene, injectThrowing,
            level, assets, checkContent, report, seeds, trial, explore, trialWorker,
            analyticsEndpoint,
        };

        options = new GameOptions();
        error = null;
        helpShown = false;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = string.Join("; ", result.Errors.Select(e => e.Message.TrimEnd('.'))) + ". Run with --help to see the options.";
            return false;
        }

        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            result.Invoke();
            helpShown = true;
            return false;
        }

        string? rangeError = null;
        int Positive(Option<int> option, int min, int max)
        {
            var value = result.GetValue(option);
            if (result.GetResult(option) is not null && (value < min || value > max))
            {
                rangeError ??= string.Create(CultureInfo.InvariantCulture, $"Option {option.Name} must be a whole number from {min} to {max}; it was {value}.");
            }

            return value;
        }

        options = new GameOptions
        {
            Headless = result.GetValue(headless),
            Autoplay = result.GetValue(autoplay),
            Levels = Positive(levels, 1, 1_000_000),
            Frames = Positive(frames, 1, int.MaxValue),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir) is { Length: > 0 } dir ? Path.GetFullPath(dir) : DataFolder.Default(),
            ResetProgress = result.GetValue(reset),
            Screenshot = result.GetValue(screenshot) is { Length: > 0 } shot ? Path.GetFullPath(shot) : null,
            ScreenshotEvery = Positive(screenshotEvery, 1, int.MaxValue),
            Width = Positive(width, 200, 8192),
            Height = Positive(height, 200, 8192),
            Msaa = result.GetValue(msaa),
            RandomInput = result.GetValue(randomInput),
            Offline = result.GetValue(offline),
            Fps = result.GetResult(fps) is null ? null : result.GetValue(fps),
            Hitches = result.GetValue(hitches),
            Record = result.GetValue(record) is { Length: > 0 } recordPath ? Path.GetFullPath(recordPath) : null,
            Replay = result.GetValue(replay) is { Length: > 0 } replayPath ? Path.GetFullPath(replayPath) : null,
            AnalyticsEndpoint = result.GetValue(analyticsEndpoint),
            TestScene = result.GetValue(testScene),
            InjectThrowingComponent = result.GetValue(injectThrowing),
            Level = result.GetValue(level),
            AssetsDir = result.GetValue(assets)?.FullName,
            CheckContent = result.GetValue(checkContent),
            ReportDir = result.GetValue(report) is { Length: > 0 } reportDir ? Path.GetFullPath(reportDir) : null,
            Seeds = result.GetValue(seeds),
            Trial = result.GetValue(trial),
            Explore = result.GetValue(explore),
            TrialWorker = result.GetValue(trialWorker),
        };

        error = rangeError;
        if (result.GetResult(dataDir) is not null && string.IsNullOrWhiteSpace(result.GetValue(dataDir)))
        {
            error ??= "Option --data-dir needs a folder path.";
        }

        // Checked now rather than at exit, after the whole run: the picture is a PNG, in a folder that exists.
        if (options.Screenshot is { } shotPath)
        {
            var shotFolder = Path.GetDirectoryName(shotPath) ?? shotPath;
            if (!string.Equals(Path.GetExtension(shotPath), ".png", StringComparison.OrdinalIgnoreCase))
            {
                error ??= $"Option --screenshot needs a file name ending in .png; '{shotPath}' does not.";
            }
            else if (!Directory.Exists(shotFolder))
            {
                error ??= $"Option --screenshot names a file in '{shotFolder}', which is not an existing folder; create it first or choose another path.";
            }
        }

        if (options.ScreenshotEvery > 0 && options.Screenshot is null)
        {
            error ??= "Option --screenshot-every needs --screenshot for the folder and name of the pictures.";
        }

        if (options.Headless && options.Fps == 0)
        {
            error ??= "Option --fps 0 (uncapped) needs the window; headless, give a simulated frame rate from 1 to 1000.";
        }

        if (!options.Headless && options.Hitches is not null)
        {
            error ??= "Option --hitches simulates long frames and needs --headless; a window has real ones.";
        }

        if ((result.GetResult(record) is not null && options.Record is null) || (result.GetResult(replay) is not null && options.Replay is null))
        {
            error ??= "Options --record and --replay need a file path.";
        }

        if (options.Replay is not null)
        {
            // What the run starts from and who plays come from the file.
            Option[] fromTheFile = [autoplay, randomInput, record, seed, fps, hitches, levels, frames, reset, dataDir, injectThrowing, offline, testScene];
            foreach (var option in fromTheFile)
            {
                if (result.GetResult(option) is { Implicit: false })
                {
                    error ??= $"Option {option.Name} cannot be given with --replay: the replay file says how its run started and who played.";
                }
            }
        }

        if (options.Autoplay && options.RandomInput)
        {
            error ??= "Options --autoplay and --random-input both choose who plays; give only one of them.";
        }

        if (result.GetResult(report) is not null && options.ReportDir is null)
        {
            error ??= "Option --report needs a folder for report.md and its charts.";
        }

        if (options.CheckContent && options.ReportDir is not null)
        {
            error ??= "Options --check-content and --report both play every level; give only one of them.";
        }

        if (options.Explore > 0 && !options.Autoplay)
        {
            error ??= "Option --explore changes how the bot plays; it needs --autoplay.";
        }

        if (options.Trial && (options.Level == 0 || !options.Headless || !options.Autoplay))
        {
            error ??= "Option --trial needs --headless, --autoplay and --level N.";
        }
        else if (options.Trial)
        {
            // One level, and an end for a level the bot cannot finish: ten simulated minutes.
            options = options with { Levels = options.Levels > 0 ? options.Levels : 1, Frames = options.Frames > 0 ? options.Frames : TrialFrameLimit };
        }

        return error is null;
    }

    private static void AtLeast(System.CommandLine.Parsing.OptionResult result, int min, int max = int.MaxValue)
    {
        var value = result.GetValueOrDefault<int>();
        if (value < min || value > max)
        {
            result.AddError(max == int.MaxValue
                ? string.Create(CultureInfo.InvariantCulture, $"Option {result.Option.Name} must be a whole number from {min} up; it was {value}.")
                : string.Create(CultureInfo.InvariantCulture, $"Option {result.Option.Name} must be a whole number from {min} to {max}; it was {value}."));
        }
    }

    private static Option<string> AnalyticsEndpointOption()
    {
        var option = new Option<string>("--analytics-endpoint") { Description = "Send analytics to this OTLP/HTTP receiver (records go to URL/v1/logs)." };
        option.Validators.Add(static result =>
        {
            if (OtlpSettings.CheckEndpoint(result.GetValueOrDefault<string>() ?? string.Empty, "Option --analytics-endpoint") is { } problem)
            {
                result.AddError(problem);
            }
        });
        return option;
    }
}
