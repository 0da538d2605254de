using System.Globalization;
using System.Reflection;
using Scoopfall.TestSupport;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Game.Content;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// Every shipped asset file, damaged in seeded ways and loaded through the store: it loads, or the store refuses it
/// with an <see cref="AssetLoadException"/> that names a file of the game. Nothing else escapes and no case hangs;
/// a level layout that loads is also built into its level, as the game does at start-up.
/// <c>SCOOPFALL_FUZZ_CORPUS</c> points the test at another resources folder.
/// </summary>
public sealed class AssetFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>A load that takes this long is taken to hang; a sound load of any shipped file takes milliseconds.</summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-fuzz-").FullName;
    private HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>The asset files as they ship, relative to the resources folder ("Levels/Level_00.json").</summary>
    public static List<string> ShippedFiles(string resources) =>
        [.. Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(resources, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)];

    [Fact]
    public void EveryDamagedShippedAssetLoadsOrIsRefusedWithAnAssetErrorNamingItsFile()
    {
        var perFile = Budget.Get("SCOOPFALL_FUZZ_CASES", small: 40, full: 3000);
        var seed = Budget.Get("SCOOPFALL_FUZZ_SEED", small: 1, full: 1);
        var shipped = Environment.GetEnvironmentVariable("SCOOPFALL_FUZZ_CORPUS") is { Length: > 0 } corpus
            ? corpus
            : Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "Resources");
        var files = ShippedFiles(shipped);

        // The store knows the classes of the assemblies reachable from the program; here that program is the game.
        Assembly.Load("Scoopfall");
        Assert.NotEmpty(files);
        TestFolders.CopyTree(shipped, _root, overwrite: true);

        var problems = new List<string>();
        int loaded = 0, refused = 0, cases = 0;
        for (var f = 0; f < files.Count && problems.Count < 20; f++)
        {
            var file = files[f];
            var fullPath = Path.Combine(_root, file);
            var original = File.ReadAllBytes(fullPath);
            var resourcePath = file[..^".json".Length];
            NewEngine();
            if (LoadBoxed(resourcePath, wholeFolder: false) is { } broken)
            {
                problems.Add($"{file} as shipped does not load: {broken.Message}");
                continue;
            }

            for (var c = 0; c < perFile && problems.Count < 20; c++)
            {
                // A fresh engine now and then keeps the template objects of thousands of loads from piling up.
                if (c > 0 && c % 250 == 0)
                {
                    File.WriteAllBytes(fullPath, original);
                    NewEngine();
                }

                var caseSeed = unchecked((seed * 1_000_003) + (f * 10_007) + c);
                var random = new Random(caseSeed);
                var kind = (JsonMutator.Kind)(c % 6);
                File.WriteAllBytes(fullPath, JsonMutator.Mutate(original, kind, random));
                var wholeFolder = c % 4 == 3;
                var label = $"{file} case {c} ({kind}, seed {caseSeed.ToString(CultureInfo.InvariantCulture)}{(wholeFolder ? ", whole folder" : string.Empty)})";
                cases++;

                switch (LoadBoxed(resourcePath, wholeFolder))
                {
                    case null:
                        loaded++;
                        break;
                    case AssetLoadException ex when NamesAFileOf(ex, files):
                        refused++;
                        break;
                    case TimeoutException:
                        problems.Add($"{label}: still loading after {CaseLimit.TotalSeconds:0} s");
                        f = files.Count;
                        c = perFile;
                        break;
                    case var other:
                        problems.Add($"{label}: {other.GetType().FullName}: {other.Message}\n{other.StackTrace}");
                        break;
                }
            }

            File.WriteAllBytes(fullPath, original);
        }

        output.WriteLine($"fuzz: files={files.Count} cases={cases} loaded={loaded} refused={refused} problems={problems.Count}");
        Assert.True(problems.Count == 0, string.Join("\n\n", problems));
    }

    /// <summary>
    /// A new engine whose store holds what the game registers from code at start-up (its templates, and the level
    /// templates built from the layouts as shipped), so that files referring to them resolve as they do in the game.
    /// </summary>
    private void NewEngine()
    {
        _host?.Dispose();
        _host = new HeadlessHost(captureLog: false);
        Resources.RootDirectory = _root;
        ContentRegistry.Register();
    }

    private static bool NamesAFileOf(AssetLoadException ex, List<string> files) =>
        files.Contains(ex.File, StringComparer.Ordinal) && ex.Message.StartsWith(ex.File, StringComparison.Ordinal);

    /// <summary>Loads on a worker so that a hang shows as a <see cref="TimeoutException"/>; null when it loaded.</summary>
    private Exception? LoadBoxed(string resourcePath, bool wholeFolder)
    {
        var task = Task.Run(() =>
        {
            // Pointing the store at the folder again forgets what it read from files, so every case reads afresh.
            Resources.RootDirectory = _root;
            if (wholeFolder)
            {
                var slash = resourcePath.LastIndexOf('/');
                Resources.LoadAll<Asset>(slash < 0 ? string.Empty : resourcePath[..slash]);
            }
            else if (Resources.Load(resourcePath) is LevelLayout layout)
            {
                // A layout the store accepts goes on to the level builder at start-up; that must not fail either.
                LevelBuilder.Build(layout, ContentRegistry.Templates!, layout.Name);
            }
        });
        try
        {
            return task.Wait(CaseLimit) ? null : new TimeoutException();
        }
        catch (AggregateException ex)
        {
            return ex.InnerException ?? ex;
        }
    }
}
