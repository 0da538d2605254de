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
}
