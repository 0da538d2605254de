using Tinmarsh.Engine.Raylib.Drawing;

namespace Tinmarsh.Engine.Raylib.Tests.Drawing;

public sealed class GlFlushTests
{
    [SkippableFact]
    public void Raylibs_library_exports_the_flush_its_loader_fills_in()
    {
        // Without it the frame is still drawn, only without the overlap, so a raylib that stops exporting it would
        // show as nothing but a slower window.
        Skip.IfNot(OperatingSystem.IsLinux(), "raylib's library is looked into on Linux; Windows takes glFlush from opengl32");
        Assert.NotEqual(0, GlFlush.FindLoaderSlot());
    }
}
