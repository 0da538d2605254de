using Tinmarsh.Game;

namespace Scoopfall.Tests;

public sealed class CodeWarmupTests
{
    [Fact]
    public void EveryMethodOfOurLoadedAssembliesCanBeCompiledAhead()
    {
        // Touch the game assembly so that it is loaded, as it is once the game has booted.
        Assert.NotNull(typeof(PlayerController).Assembly);
        Assert.True(CodeWarmup.Run() > 1000);
    }

    [Fact]
    public void OnlyAnAssemblyCompiledAheadOfTimeIsTakenForOne()
    {
        // The framework ships compiled ahead; a test build of the game does not.
        Assert.True(CodeWarmup.IsCompiledAhead(typeof(object).Assembly));
        Assert.False(CodeWarmup.IsCompiledAhead(typeof(PlayerController).Assembly));
    }
}
