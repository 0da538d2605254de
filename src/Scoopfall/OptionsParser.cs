using System.CommandLine;
using System.Globalization;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall;

/// <summary>Turns the command line into <see cref="GameOptions"/>, or into one message that names the bad option.</summary>
public static class OptionsParser
{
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
        var analyticsEndpoint = AnalyticsEndpointOption();
        var testScene = new Option<bool>("--test-scene") { Description = "Show the window's test scene instead of the game.", Hidden = true };
        var injectThrowing = new Option<bool>("--inject-throwing-component") { Description = "Put a component that throws in every frame into each level.", Hidden = true };

        var root = new RootCommand("Scoopfall: steer a hand carrying a chain of ice-cream cones down the track.")
        {
            headless, autoplay, levels, frames, seed, dataDir, reset, screenshot, screenshotEvery, width, height, msaa, randomInput, offline, testScene, injectThrowing,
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
            AnalyticsEndpoint = result.GetValue(analyticsEndpoint),
            TestScene = result.GetValue(testScene),
            InjectThrowingComponent = result.GetValue(injectThrowing),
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

        if (options.Autoplay && options.RandomInput)
        {
            error ??= "Options --autoplay and --random-input both choose who plays; give only one of them.";
        }

        return error is null;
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
