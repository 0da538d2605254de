/*
 * Declares the command line with System.CommandLine and turns it into one GameOptions record or
 * one error text. TryParse builds the option objects, hangs a custom parser or validators on those
 * whose text needs checking, and adds a root validator for conflicts between options. Parsing
 * gathers the errors of all these checks; with none, the values are read into GameOptions,
 * relative paths are made absolute, and a trial gets its limits. The private helpers below are the
 * shared parsers and validators, and they report by adding an error to the parse result rather
 * than by throwing. No state is kept between calls.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Tinmarsh.Game.Input;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall;

/// <summary>Turns the command line into <see cref="GameOptions"/>, or into one message that names the bad option.</summary>
public static class OptionsParser
{
    /// <summary>Frames a trial runs at most unless --frames says otherwise.</summary>
    public const int TrialFrameLimit = 36_000;

    /// <summary>Bounds of --width and --height, in pixels; a replay's window is held to them too.</summary>
    public const int MinWindowSize = 200;

    /// <inheritdoc cref="MinWindowSize"/>
    public const int MaxWindowSize = 8192;

    /// <summary>Highest --fps; a replay's frame rate is held to it too.</summary>
    public const int MaxFps = 1000;

    /// <summary>
    /// There are three ways out. True means options holds the run to start. False with error set
    /// means the command line was refused. False with a null error and helpShown true means help or
    /// the version has been printed and nothing is left to run. A caller therefore has to look at
    /// helpShown before treating false as a failure.
    /// </summary>
    public static bool TryParse(string[] args, out GameOptions options, out string? error, out bool helpShown)
    {
        // Each option object is both the declaration and the key: the same object is added to the
        // root command, asked for in the conflict checks and used to read the value at the end. A
        // new option needs all these places, and one missing from the root command's list would be
        // refused as unknown.
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a simulated clock." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in bot play." };
        var levels = WholeNumber("--levels", "Quit after N completed levels.", 1, 1_000_000);
        var frames = WholeNumber("--frames", "Quit after N frames.", 1, int.MaxValue);
        // A seed has no range validator, so negative seeds are accepted, and a seed left out reads
        // 0, the same as --seed 0.
        var seed = new Option<int>("--seed") { Description = "Seed of the shared random generator.", CustomParser = static r => ParseWhole(r) };
        var dataDir = new Option<string>("--data-dir") { Description = "Data folder for prefs.json, log/ and analytics/." };
        dataDir.Validators.Add(static r =>
        {
            NeedsPath(r, "Option --data-dir needs a folder path.");
            // The folder is judged by its full path, the same form that is later stored in
            // DataDir, so that a relative name such as '.' is checked as the folder it really
            // means. WhyNotOne gives a reason to refuse, or null to accept; the reason is worded
            // to finish the sentence below.
            if (r.GetValueOrDefault<string>() is { Length: > 0 } dir && DataFolder.WhyNotOne(Path.GetFullPath(dir)) is { } why)
            {
                r.AddError($"Option --data-dir must name a folder of the game's own, where it writes prefs.json, log/ and analytics/; '{dir}' is {why}. Choose one such as {DataFolder.Default()}.");
            }
        });
        var reset = new Option<bool>("--reset-progress") { Description = "Forget saved progress first." };
        var screenshot = new Option<string>("--screenshot") { Description = "Save a PNG of the last drawn frame at exit." };
        screenshot.Validators.Add(static r => CheckScreenshot(r));
        var showScreen = new Option<string>("--show-screen") { Description = "Open this screen over the start panel of the first level (for pictures of each).", Hidden = true };
        // The allowed names are taken from the UI controller itself, so a screen added there is
        // accepted here without a change.
        showScreen.AcceptOnlyFromAmong(Tinmarsh.Game.UI.UIController.ScreenNames);
        var screenshotEvery = WholeNumber("--screenshot-every", "Also save a PNG every N frames beside the screenshot.", 1, int.MaxValue);
        screenshotEvery.Hidden = true;
        var width = WholeNumber("--width", "Window width in pixels.", MinWindowSize, MaxWindowSize);
        // This default makes the library produce a result for --width even when it was not typed,
        // marked as implicit. That is why SizeGiven and the conflict checks test the Implicit flag
        // instead of testing for a missing result.
        width.DefaultValueFactory = _ => 540;
        var height = WholeNumber("--height", "Window height in pixels.", MinWindowSize, MaxWindowSize);
        height.DefaultValueFactory = _ => 960;
        var msaa = new Option<bool>("--msaa") { Description = "4x multisampling (costly on software GL)." };
        var randomInput = new Option<bool>("--random-input") { Description = "A seeded random pointer stream plays (soak runs)." };
        var offline = new Option<bool>("--offline") { Description = "Analytics uploads fail, so failure callbacks and retries show." };
        var fps = new Option<int>("--fps") { Description = "Headless: simulated frames per second (default 60). Window: target frame rate, 0 for uncapped.", CustomParser = static r => ParseWhole(r) };
        fps.Validators.Add(static r =>
        {
            // The pattern reads as "below 0 or above MaxFps", so 0 and 1000 both pass. Zero has to
            // pass here because this validator sees one option alone; the root validator refuses
            // it when --headless is on.
            if (TryGetNumber(r, out var value) && value is < 0 or > MaxFps)
            {
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"Option --fps must be a whole number from 0 (uncapped, window only) to {MaxFps}; it was {value}."));
            }
        });
        // The value type is nullable so that a run without --hitches reads null instead of a
        // pattern of zeros. For '50:250' the parser gives OneIn 50 and Milliseconds 250.
        var hitches = new Option<HitchPattern?>("--hitches")
        {
            Description = "Headless: seeded long frames, " + HitchPattern.Format + ".",
            CustomParser = static r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (HitchPattern.TryParse(text, out var pattern))
                {
                    return pattern;
                }

                r.AddError($"Option --hitches must be {HitchPattern.Format}, with N from 1 to 1000000 and MS from 1 to 10000; it was '{text}'.");
                // The null is not used as a value: the error just added makes TryParse return
                // false before any value is read.
                return null;
            },
        };
        var record = new Option<string>("--record") { Description = "Write what the player did to this replay file at the end of the run." };
        var replay = new Option<string>("--replay") { Description = "Play a replay file back (with --headless or in the window) and check it ends as recorded." };
        var ghost = new Option<string>("--ghost") { Description = "Race the first level this replay file completed: its hand and chain run beside yours (a friend's run, a reference run)." };
        ghost.Validators.Add(static r => NeedsPath(r, "Option --ghost needs the path of a replay file."));
        record.Validators.Add(static r => NeedsPath(r, "Options --record and --replay need a file path."));
        // This second validator skips a blank value, which NeedsPath has already reported, so that
        // one mistake gives one message.
        record.Validators.Add(static r => CheckRecord(r));
        replay.Validators.Add(static r => NeedsPath(r, "Options --record and --replay need a file path."));
        var analyticsEndpoint = AnalyticsEndpointOption();
        var testScene = new Option<bool>("--test-scene") { Description = "Show the window's test scene instead of the game.", Hidden = true };
        var injectThrowing = new Option<bool>("--inject-throwing-component") { Description = "Put a component that throws in every frame into each level.", Hidden = true };
        var skipWindowProbe = new Option<bool>("--skip-window-probe") { Description = "Hand the display to the window library without probing it first.", Hidden = true };
        var level = WholeNumber("--level", "Start at the N-th level of the level database, from 1 (the number on screen counts completed levels and climbs past it); saved progress changes only when a level is completed.", 1, int.MaxValue);
        var assets = new Option<DirectoryInfo>("--assets") { Description = "Play from this Assets folder (such as src/Scoopfall/Assets); its files are read again at each level load and on R." };
        assets.AcceptExistingOnly();
        assets.Validators.Add(static r =>
        {
            // The Exists pattern leaves a missing folder to AcceptExistingOnly, so this message
            // appears just for a folder that is there but lacks Resources.
            if (r.GetValueOrDefault<DirectoryInfo>() is { Exists: true } dir && !Directory.Exists(Path.Combine(dir.FullName, "Resources")))
            {
                r.AddError($"Option --assets needs an Assets folder that holds Resources/ (such as src/Scoopfall/Assets); '{dir.FullName}' has no Resources folder.");
            }
        });
        var checkContent = new Option<bool>("--check-content") { Description = "Load every asset and level, let the bot play every level on several seeds, and exit 1 naming what cannot be completed or reached." };
        var report = new Option<string>("--report") { Description = "Let the bot play every level on several seeds and write DIR/report.md with charts." };
        report.Validators.Add(static r => NeedsPath(r, "Option --report needs a folder for report.md and its charts."));
        var against = new Option<string>("--against") { Description = "With --report: compare with an earlier report (its folder or report.json) and flag each figure that moved more than 10 %." };
        against.Validators.Add(static r => NeedsPath(r, "Option --against needs the folder of an earlier report."));
        // Left out, this reads 0, which lies below the lowest value that can be typed. The reader
        // of Seeds can thus tell "not given" from a count; the two defaults in the description are
        // not applied here.
        var seeds = WholeNumber("--seeds", "Seeds per level for --check-content (default 4) and --report (default 16).", 1, 1000);
        var trialWorker = new Option<bool>("--trial-worker") { Description = "Play the trials that standard input hands over (\"level seed profile explore\" a line), one trial: line each.", Hidden = true };
        // Nullable, because "no profile chosen" matters twice: --explore is accepted without a
        // profile, and the final options then fill in the explorer. With neither option the
        // profile stays null and the choice is left to whoever plays the bot.
        var profile = new Option<BotProfile?>("--profile")
        {
            Description = "How the bot of --autoplay or --report plays: careful (as a player would; --report's default), explorer (seeks every piece) or sampler (plays well and seeks every kind once; --autoplay's default).",
            CustomParser = static r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (BotProfiles.TryParse(text, out var chosen))
                {
                    return chosen;
                }

                r.AddError($"Option --profile must be one of {BotProfiles.Names}; it was '{text}'.");
                return null;
            },
        };
        var explore = WholeNumber("--explore", "The explorer bot seeks one in N pieces above all (which, the seed says); implies --profile explorer.", 1, 1000);
        explore.Hidden = true;
        var edit = new Option<string>("--edit") { Description = "Open the N-th level of the level database (from 1, as for --level), or a new level with 'new', in the level editor; it writes into --assets DIR (default: the source Assets folder when run from the repository)." };
        edit.Validators.Add(static r =>
        {
            var value = r.GetValueOrDefault<string>() ?? string.Empty;
            // The word 'new' must be in lower case. NumberStyles.None admits digits alone, so
            // '-1', '+2' and ' 3' fail to parse, while '0' parses and is refused by n < 1. Whether
            // the level exists is not checked here.
            if (value != "new" && (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1))
            {
                r.AddError($"Option --edit needs a level number from 1 up, or new; it was '{value}'.");
            }
        });
        var startDistance = new Option<float>("--start-distance") { Description = "Start the first level this far along its track (what the editor's P plays from)." };
        startDistance.Validators.Add(static r =>
        {
            float value;
            try
            {
                value = r.GetValueOrDefault<float>();
            }
            catch (InvalidOperationException)
            {
                // Reading the value throws when the text is not a number. The library reports that
                // error itself, so this validator leaves without adding a second one.
                return;
            }

            // The finite test is needed beside the bounds: NaN compares false with both of them
            // and would otherwise pass. Both 0 and the longest track length are accepted.
            if (!float.IsFinite(value) || value < 0f || value > Tinmarsh.Game.Content.LevelLayout.MaxTrackLength)
            {
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"Option --start-distance must be a distance from 0 to {Tinmarsh.Game.Content.LevelLayout.MaxTrackLength}; it was {value}."));
            }
        });
        var trialTimeout = WholeNumber("--trial-timeout", "Seconds a trial worker of --check-content or --report may stay silent over one trial before it is ended (default 120).", 1, 3600);
        trialTimeout.Hidden = true;
        var describeContent = new Option<bool>("--describe-content") { Description = "Print the designer's reference to a level layout (kinds, lanes, fields, defaults, units, files), as the README holds it.", Hidden = true };
        var writeIcon = new Option<string>("--write-icon") { Description = "Write the desktop icon, a 256 x 256 PNG, to FILE and exit (the release's build script does).", Hidden = true };
        // The icon shares the screenshot's check, whose messages take the option's name from the
        // result and so fit both.
        writeIcon.Validators.Add(static r => CheckScreenshot(r));
        var iconSize = new Option<int>("--icon-size") { Description = "With --write-icon: the icon's width and height in pixels, one of the sizes desktops look for.", Hidden = true, DefaultValueFactory = static _ => Tools.GameIcon.Size };
        // The library compares the typed text with this list, not a number, so the sizes are
        // turned into invariant text. A size such as '064' is refused even where 64 is in the
        // list.
        iconSize.AcceptOnlyFromAmong([.. Tools.GameIcon.Sizes.Select(static n => n.ToString(CultureInfo.InvariantCulture))]);
        var exitWithParent = new Option<bool>("--exit-with-parent") { Description = "End the run, as a stop signal does, when standard input closes: the process that started it holds it open.", Hidden = true };
        var trial = new Option<bool>("--trial") { Description = "Play the level of --level once and print a trial: line of what happened in it.", Hidden = true };

        var root = new RootCommand("Scoopfall: steer a hand carrying a chain of ice-cream cones down the track.")
        {
            headless, autoplay, levels, frames, seed, dataDir, reset, screenshot, screenshotEvery, showScreen, width, height, msaa, randomInput, offline, fps, hitches, record, replay, ghost, testScene, injectThrowing, skipWindowProbe,
            level, assets, checkContent, report, against, seeds, trial, profile, explore, trialWorker, trialTimeout, describeContent,
            analyticsEndpoint, edit, startDistance, writeIcon, iconSize, exitWithParent,
        };

        // The library's own --version (it refuses to be combined with other options), printing our line rather than
        // the bare informational version.
        foreach (var option in root.Options)
        {
            // The root command adds its version option by itself, so there is no variable for it
            // and it has to be found by type among the options.
            if (option is VersionOption version)
            {
                version.Description = "Print the game's version (and the commit it was built from), the hash of its content, and exit.";
                version.Action = new PrintVersion();
            }
        }

        // What one option cannot say alone: options that need, exclude or override each other. The first conflict
        // found is the message.
        Option[] notWithEdit = [headless, autoplay, randomInput, checkContent, report, replay, record, ghost, level, trial, trialWorker, startDistance, testScene, profile, describeContent];
        // Options that describe the run a replay file already fixes. The order counts, because
        // FirstOrDefault names the first match: --replay with both --seed and --level complains
        // about --seed. How the run is shown, such as --headless, --width or --msaa, is not in the
        // list and may be combined with a replay.
        Option[] fromTheReplay = [autoplay, randomInput, record, seed, fps, hitches, levels, frames, reset, level, dataDir, injectThrowing, offline, testScene];
        root.Validators.Add(r =>
        {
            // Given asks whether the option was typed, while GetValue asks what it says. An option
            // left out has either no result or an implicit one made from its default, and both
            // count as not given. A flag typed as '--headless false' is given although its value
            // is false, so the two tests are not interchangeable in the branches below.
            bool Given(Option option) => r.GetResult(option) is { Implicit: false };
            string? conflict = null;
            if (Given(screenshotEvery) && !Given(screenshot))
            {
                conflict = "Option --screenshot-every needs --screenshot for the folder and name of the pictures.";
            }
            // Read from the token, not the value: a value that is not a number has its own error, and reading it here would throw.
            else if (r.GetValue(headless) && r.GetResult(fps) is { Implicit: false, Tokens: [var fpsToken] } && int.TryParse(fpsToken.Value, CultureInfo.InvariantCulture, out var fpsValue) && fpsValue == 0)
            {
                // Reached with --headless --fps 0. A headless run without --fps does not come
                // here, since an option left out has no explicit result.
                conflict = "Option --fps 0 (uncapped) needs the window; headless, give a simulated frame rate from 1 to 1000.";
            }
            else if (!r.GetValue(headless) && Given(hitches))
            {
                conflict = "Option --hitches simulates long frames and needs --headless; a window has real ones.";
            }
            else if (Given(replay) && fromTheReplay.FirstOrDefault(Given) is { } fromTheFile)
            {
                // What the run starts from and who plays come from the file.
                conflict = $"Option {fromTheFile.Name} cannot be given with --replay: the replay file says how its run started and who played.";
            }
            else if (r.GetValue(autoplay) && r.GetValue(randomInput))
            {
                conflict = "Options --autoplay and --random-input both choose who plays; give only one of them.";
            }
            else if (r.GetValue(checkContent) && Given(report))
            {
                conflict = "Options --check-content and --report both play every level; give only one of them.";
            }
            else if (Given(against) && !Given(report))
            {
                conflict = "Option --against compares a report with an earlier one; it needs --report DIR.";
            }
            else if (Given(explore) && !r.GetValue(autoplay))
            {
                conflict = "Option --explore changes how the bot plays; it needs --autoplay.";
            }
            else if (Given(edit) && notWithEdit.FirstOrDefault(Given) is { } withEdit)
            {
                conflict = $"Option --edit opens the level editor's window; it cannot be given with {withEdit.Name}.";
            }
            else if (Given(explore) && r.GetValue(profile) is { } notExplorer && notExplorer != BotProfile.Explorer)
            {
                // The profile is compared only when one was named. With --autoplay, '--explore 5'
                // and '--explore 5 --profile explorer' both pass, while '--explore 5 --profile
                // sampler' ends here.
                conflict = "Option --explore shares out the pieces among explorer runs; it cannot be given with --profile " + BotProfiles.Name(notExplorer) + ".";
            }
            else if (Given(profile) && r.GetValue(checkContent))
            {
                // This branch stands before the next one because --profile with --check-content
                // and no --autoplay fits both, and the next message would advise adding
                // --autoplay, which does not resolve this conflict.
                conflict = "Option --profile cannot be given with --check-content: the check plays every level with the careful bot (each run must complete it) and with the explorer (every piece must be reached).";
            }
            else if (Given(profile) && !r.GetValue(autoplay) && !Given(report))
            {
                conflict = "Option --profile chooses how the bot plays; it needs --autoplay or --report.";
            }
            else if (r.GetValue(trial) && (!Given(level) || !r.GetValue(headless) || !r.GetValue(autoplay)))
            {
                conflict = "Option --trial needs --headless, --autoplay and --level N.";
            }

            if (conflict is not null)
            {
                r.AddError(conflict);
            }
        });

        // The out parameters are set before the first return, so that a caller gets a GameOptions
        // object with its default values, not null, when the command line is refused.
        options = new GameOptions();
        error = null;
        helpShown = false;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Each message loses its final full stop so that the joined text reads as one
            // sentence: "A." and "B." become "A; B. Run with --help to see the options."
            error = string.Join("; ", result.Errors.Select(e => e.Message.TrimEnd('.'))) + ". Run with --help to see the options.";
            return false;
        }

        // The root command has no action of its own: a parse with one asked for help or the version.
        if (result.Action is not null)
        {
            // Invoking runs the help or version action, which does the printing. The exit code it
            // returns is dropped; the caller learns of it through helpShown.
            result.Invoke();
            helpShown = true;
            return false;
        }

        // Values are read only now that there are no errors, because reading one that failed to
        // parse would throw. An empty path counts as not given: it becomes null, or the default
        // folder for DataDir. Fps stays null when left out, which keeps it apart from a typed 0,
        // meaning uncapped. '--edit 3' gives EditLevel 3 and EditNew false; '--edit new' gives 0
        // and true; without --edit they are 0 and false.
        options = new GameOptions
        {
            Headless = result.GetValue(headless),
            Autoplay = result.GetValue(autoplay),
            Levels = result.GetValue(levels),
            Frames = result.GetValue(frames),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir) is { Length: > 0 } dir ? Path.GetFullPath(dir) : DataFolder.Default(),
            ResetProgress = result.GetValue(reset),
            Screenshot = result.GetValue(screenshot) is { Length: > 0 } shot ? Path.GetFullPath(shot) : null,
            ScreenshotEvery = result.GetValue(screenshotEvery),
            ShowScreen = result.GetValue(showScreen),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
            Msaa = result.GetValue(msaa),
            RandomInput = result.GetValue(randomInput),
            Offline = result.GetValue(offline),
            Fps = result.GetResult(fps) is null ? null : result.GetValue(fps),
            Hitches = result.GetValue(hitches),
            Record = result.GetValue(record) is { Length: > 0 } recordPath ? Path.GetFullPath(recordPath) : null,
            Replay = result.GetValue(replay) is { Length: > 0 } replayPath ? Path.GetFullPath(replayPath) : null,
            Ghost = result.GetValue(ghost) is { Length: > 0 } ghostPath ? Path.GetFullPath(ghostPath) : null,
            AnalyticsEndpoint = result.GetValue(analyticsEndpoint),
            TestScene = result.GetValue(testScene),
            InjectThrowingComponent = result.GetValue(injectThrowing),
            SkipWindowProbe = result.GetValue(skipWindowProbe),
            ExitWithParent = result.GetValue(exitWithParent),
            Level = result.GetValue(level),
            AssetsDir = result.GetValue(assets)?.FullName,
            CheckContent = result.GetValue(checkContent),
            ReportDir = result.GetValue(report) is { Length: > 0 } reportDir ? Path.GetFullPath(reportDir) : null,
            Against = result.GetValue(against) is { Length: > 0 } againstPath ? Path.GetFullPath(againstPath) : null,
            Seeds = result.GetValue(seeds),
            Trial = result.GetValue(trial),
            Explore = result.GetValue(explore),
            Profile = result.GetValue(profile) ?? (result.GetValue(explore) > 0 ? BotProfile.Explorer : null),
            TrialWorker = result.GetValue(trialWorker),
            EditLevel = result.GetValue(edit) is { } editValue && int.TryParse(editValue, NumberStyles.None, CultureInfo.InvariantCulture, out var editLevel) ? editLevel : 0,
            EditNew = result.GetValue(edit) == "new",
            StartDistance = result.GetValue(startDistance),
            TrialTimeoutSeconds = result.GetValue(trialTimeout),
            DescribeContent = result.GetValue(describeContent),
            WriteIcon = result.GetValue(writeIcon) is { Length: > 0 } iconPath ? Path.GetFullPath(iconPath) : null,
            IconSize = result.GetValue(iconSize),
        };

        // Zero stands for "not given" in both limits, so typed values win. The limit counts
        // frames, not time: 36,000 frames are 600 simulated seconds at 60 frames a second, but 300
        // at --fps 120.
        if (options.Trial)
        {
            // One level, and an end for a level the bot cannot finish: ten simulated minutes.
            options = options with { Levels = options.Levels > 0 ? options.Levels : 1, Frames = options.Frames > 0 ? options.Frames : TrialFrameLimit };
        }

        return true;
    }

    /// <summary>An option that takes a whole number from <paramref name="min"/> to <paramref name="max"/>; left out, it reads 0.</summary>
    private static Option<int> WholeNumber(string name, string description, int min, int max)
    {
        var option = new Option<int>(name) { Description = description, CustomParser = static r => ParseWhole(r) };
        // The range is checked on a value that is present, so an option left out can read 0 even
        // where min is 1. The lambda captures min and max and therefore cannot be static like the
        // parser.
        option.Validators.Add(r => InRange(r, min, max));
        return option;
    }

    /// <summary>The option's text as a whole number; otherwise one message in the options' own words (not a type name).</summary>
    private static int ParseWhole(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Digits with an optional leading sign are all that is accepted: spaces, decimal points
        // and group separators fail, whatever the machine's culture.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        var name = (result.Parent as OptionResult)?.Option.Name ?? "this option";
        // The second attempt as a long serves the wording alone. '3000000000' does not fit an int
        // but is a whole number, so the message speaks of the range; 'abc' fails both and is told
        // it is not a number.
        result.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"Option {name} takes a whole number from {int.MinValue} to {int.MaxValue}; '{text}' is out of that range."
            : $"Option {name} takes a whole number, such as 3; '{text}' is not one.");
        // A filler for the return type. The error added above makes a later read of this option
        // throw, which TryGetNumber turns into false, so the 0 is not range-checked and no second
        // message appears.
        return 0;
    }

    /// <summary>
    /// Checked now rather than at exit, after the whole run, when the recording would be lost: the replay file is a
    /// file (not a folder) in a folder that exists.
    /// </summary>
    private static void CheckRecord(OptionResult result)
    {
        if (result.GetValueOrDefault<string>() is not { Length: > 0 } value || string.IsNullOrWhiteSpace(value))
        {
            return;
        }

        var path = Path.GetFullPath(value);
        // The parent is null when the path is a root such as '/'. Falling back to the path itself
        // keeps folder usable, and the folder test below then reports it.
        var folder = Path.GetDirectoryName(path) ?? path;
        // Tested before the parent folder, because an existing folder usually has an existing
        // parent and would pass that second test. With a folder 'runs' present, '--record runs' is
        // told to add a file name such as run.replay.
        if (Directory.Exists(path))
        {
            result.AddError($"Option --record names '{path}', which is a folder; give the replay file's own name, such as '{Path.Combine(path, "run.replay")}'.");
        }
        else if (!Directory.Exists(folder))
        {
            result.AddError($"Option --record names a file in '{folder}', which is not an existing folder; create it first or choose another path.");
        }
    }

    private static void NeedsPath(OptionResult result, string message)
    {
        // This catches an option typed with an empty or blank value, such as --report "". Each
        // caller passes its own sentence, since what the path is for differs.
        if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>()))
        {
            result.AddError(message);
        }
    }

    /// <summary>Checked now rather than at exit, after the whole run: the picture is a PNG, in a folder that exists (--screenshot, --write-icon).</summary>
    private static void CheckScreenshot(OptionResult result)
    {
        // An empty value passes without an error here, and TryParse later stores it as null, as if
        // the option had not been typed.
        if (result.GetValueOrDefault<string>() is not { Length: > 0 } value)
        {
            return;
        }

        var shotPath = Path.GetFullPath(value);
        var shotFolder = Path.GetDirectoryName(shotPath) ?? shotPath;
        // Letter case is ignored, so 'shot.PNG' passes. The ending is tested first, so a path
        // wrong in both ways gets this message alone.
        if (!string.Equals(Path.GetExtension(shotPath), ".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"Option {result.Option.Name} needs a file name ending in .png; '{shotPath}' does not.");
        }
        else if (!Directory.Exists(shotFolder))
        {
            result.AddError($"Option {result.Option.Name} names a file in '{shotFolder}', which is not an existing folder; create it first or choose another path.");
        }
    }

    private static void InRange(OptionResult result, int min, int max)
    {
        // Both bounds are allowed values. Text that is no number makes TryGetNumber return false
        // and is passed over, having been reported by ParseWhole.
        if (TryGetNumber(result, out var value) && (value < min || value > max))
        {
            // A max of int.MaxValue means no real upper bound, so the message says "from 1 up" for
            // --frames 0, but "from 1 to 1000" for --seeds 0.
            result.AddError(max == int.MaxValue
                ? string.Create(CultureInfo.InvariantCulture, $"Option {result.Option.Name} must be a whole number from {min} up; it was {value}.")
                : string.Create(CultureInfo.InvariantCulture, $"Option {result.Option.Name} must be a whole number from {min} to {max}; it was {value}."));
        }
    }

    /// <summary>
    /// The option's number; false when its text is not one, which the library reports by itself (its validators run
    /// even then, and reading the value would throw).
    /// </summary>
    private static bool TryGetNumber(OptionResult result, out int value)
    {
        try
        {
            value = result.GetValueOrDefault<int>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = 0;
            return false;
        }
    }

    private static Option<string> AnalyticsEndpointOption()
    {
        var option = new Option<string>("--analytics-endpoint") { Description = "Send analytics to this OTLP/HTTP receiver (records go to URL/v1/logs)." };
        option.Validators.Add(static result =>
        {
            // CheckEndpoint returns the finished message, or null when the address will do. The
            // option's name is passed in so that the message can begin with it, and a null value
            // is checked as empty text.
            if (OtlpSettings.CheckEndpoint(result.GetValueOrDefault<string>() ?? string.Empty, "Option --analytics-endpoint") is { } problem)
            {
                result.AddError(problem);
            }
        });
        return option;
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writing to the invocation's configured output rather than straight to the console
            // lets both lines follow wherever the library's output is directed.
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine(GameVersion.Line);
            // The content hash is asked for inside the action, so parsing an ordinary command line
            // does not request it.
            output.WriteLine(GameVersion.ContentLine(Replays.ContentHash.OfThisProgram()));
            return 0;
        }
    }
}
