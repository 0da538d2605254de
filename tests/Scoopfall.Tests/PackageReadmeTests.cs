/*
 * Cuts the fenced C# blocks out of four package READMEs and compiles each in memory with Roslyn,
 * without running it. The theory finds each file through RepositoryRoot and hands its blocks to
 * Errors, which returns the compiler's errors as text, an empty list being a pass. The other test
 * gives Errors a program known to be wrong, so a checker that finds nothing cannot go unnoticed.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Scoopfall.Tests;

/// <summary>
/// Each package's README is the first code a developer copies: every C# block in it must compile as a program on its
/// own against the packages, with the SDK's implicit usings, so a renamed member or a changed signature fails here
/// rather than in someone's first build.
/// </summary>
public sealed partial class PackageReadmeTests
{
    /// <summary>
    /// Global usings apply to the whole compilation, so they can sit in a syntax tree of their own,
    /// and line numbers in an error still match the block.
    /// </summary>
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; "
        + "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    public static TheoryData<string> Packages => new() { "Engine", "Engine.Raylib", "Framework", "Integrations" };

    [Theory]
    [MemberData(nameof(Packages))]
    public void EveryCodeBlockOfTheReadmeCompilesAgainstThePackages(string project)
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", project, "README.md"));
        var blocks = CSharpBlock().Matches(readme).Select(static m => m.Groups[1].Value).ToList();
        // Without this, a README whose fences the pattern misses would pass through an empty loop.
        Assert.NotEmpty(blocks);

        foreach (var block in blocks)
        {
            var errors = Errors(block);
            Assert.True(errors.Count == 0, $"src/{project}/README.md: the example does not compile:\n{string.Join('\n', errors)}\n\n{block}");
        }
    }

    [Fact]
    public void A_block_that_uses_a_missing_member_is_caught()
    {
        // CS0117 means the type was found but the member was not, so this also shows that the
        // references resolve.
        Assert.Contains(Errors("using Tinmarsh.Engine.Hosting;\nreturn GameApp.NoSuchMethod();"), static e => e.Contains("CS0117", StringComparison.Ordinal));
    }

    private static List<string> Errors(string program)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // The runtime's own list of assembly paths supplies the framework. It may already hold the
        // package assemblies, hence the Distinct.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat([
                typeof(Tinmarsh.Engine.Hosting.GameApp).Assembly.Location,
                typeof(Tinmarsh.Engine.Raylib.RaylibHost).Assembly.Location,
                typeof(Tinmarsh.Orrery.Common.Events.EventBus<>).Assembly.Location,
                typeof(Tinmarsh.Orrery.Integrations.AnalyticsSettings).Assembly.Location,
            ])
            .Distinct(StringComparer.Ordinal)
            .Select(static path => MetadataReference.CreateFromFile(path));
        // A console application allows top-level statements and needs an entry point, so a block
        // of declarations alone is an error.
        var compilation = CSharpCompilation.Create(
            "ReadmeExample",
            [CSharpSyntaxTree.ParseText(program, options), CSharpSyntaxTree.ParseText(ImplicitUsings, options)],
            references,
            new CSharpCompilationOptions(OutputKind.ConsoleApplication, nullableContextOptions: NullableContextOptions.Enable));
        return compilation.GetDiagnostics()
            .Where(static d => d.Severity == DiagnosticSeverity.Error)
            .Select(static d => d.ToString())
            .ToList();
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder with the solution; above the root Parent is
        // null, and the assert below fails.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Scoopfall.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>
    /// The lazy group ends at the first closing fence, and Singleline lets the dot cross lines.
    /// </summary>
    [GeneratedRegex(@"```csharp\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex CSharpBlock();
}
