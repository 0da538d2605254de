using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// An empty window: cleared and presented each frame, uncapped, timed as the game's window times its frames
// (from the start of one frame to the end of its presenting). Prints one line of the figures over the frames after
// the warm-up, in the keys of the game's summary line. --layers N also covers the window N times a frame with a
// mipmapped checker texture, filtered as the game's textures are: what one full-screen textured layer costs.
var width = 540;
var height = 960;
var frames = 2000;
var warmup = 120;
var layers = 0;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--width" when int.TryParse(value, CultureInfo.InvariantCulture, out var w) && w is >= 200 and <= 8192:
            width = w;
            i++;
            break;
        case "--height" when int.TryParse(value, CultureInfo.InvariantCulture, out var h) && h is >= 200 and <= 8192:
            height = h;
            i++;
            break;
        case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out var f) && f is >= 1 and <= 1_000_000:
            frames = f;
            i++;
            break;
        case "--warmup" when int.TryParse(value, CultureInfo.InvariantCulture, out var u) && u is >= 0 and <= 100_000:
            warmup = u;
            i++;
            break;
        case "--layers" when int.TryParse(value, CultureInfo.InvariantCulture, out var l) && l is >= 0 and <= 64:
            layers = l;
            i++;
            break;
        default:
            Console.Error.WriteLine($"empty-window: bad option '{args[i]}'; use --width W --height H (200 to 8192), --frames N, --warmup N, --layers N (0 to 64).");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "empty window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("empty-window: no window could be opened.");
    return 3;
}

// 0 is uncapped, as the game's --fps 0.
Raylib.SetTargetFPS(0);
var times = new double[frames];
var background = new Color(24, 26, 32, 255);
var checker = Raylib.GenImageChecked(64, 64, 8, 8, new Color(240, 240, 240, 255), new Color(190, 198, 212, 255));
Raylib.ImageMipmaps(ref checker);

var layer = Raylib.LoadTextureFromImage(checker);
Raylib.UnloadImage(checker);
Raylib.SetTextureFilter(layer, TextureFilter.Trilinear);
Raylib.SetTextureWrap(layer, TextureWrap.Repeat);
for (var i = -warmup; i < frames; i++)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    for (var l = 0; l < layers; l++)
    {
        // One texel to a pixel, the texture repeated across the window.
        Raylib.DrawTexturePro(layer, new Rectangle(0, 0, width, height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    Raylib.EndDrawing();
    if (i >= 0)
    {
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}

Raylib.UnloadTexture(layer);
var drawnWidth = Raylib.GetScreenWidth();
var drawnHeight = Raylib.GetScreenHeight();
Raylib.CloseWindow();
Array.Sort(times);

// The same rank as the game's figures: the smallest value with at least q of the frames at or below it.
double Percentile(double q) => times[(int)Math.Clamp(Math.Ceiling(q * frames) - 1, 0, frames - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"summary: width={drawnWidth} height={drawnHeight} frames={frames} frame_ms_p50={Percentile(0.5):0.###} frame_ms_p99={Percentile(0.99):0.###}"));
return 0;
