/*
 * Checks the order in which Canvas.Active lists canvases: world-space ones first, then the others
 * by rising SortOrder. Names turns that list into object names, which the test compares before and
 * after a canvas changes its render mode.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Tests.UI;

public sealed class CanvasOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorldLabelsDrawUnderEveryScreenCanvasWhateverTheirOrder()
    {
        var label = new GameObject("Gate label").AddComponent<Canvas>();
        label.SortOrder = 50;
        label.RenderMode = CanvasRenderMode.WorldSpace;
        var hud = UiFixtures.ScreenCanvas("Run strip", sortOrder: 0);
        var panel = UiFixtures.ScreenCanvas("Panel", sortOrder: 10);
        var late = new GameObject("Late label").AddComponent<Canvas>();

        Assert.Equal(["Gate label", "Run strip", "Late label", "Panel"], Names());

        // Only the render mode changes, yet the canvas must move from between the two screen
        // canvases to the front, so the order has to follow the mode.
        late.RenderMode = CanvasRenderMode.WorldSpace;
        Assert.Equal(["Late label", "Gate label", "Run strip", "Panel"], Names());
    }

    private static string[] Names()
    {
        var active = Canvas.Active;
        var names = new string[active.Length];
        for (var i = 0; i < active.Length; i++)
        {
            names[i] = active[i].GameObject.Name;
        }

        return names;
    }
}
