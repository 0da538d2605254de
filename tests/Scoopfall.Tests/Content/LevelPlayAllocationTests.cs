using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;

namespace Scoopfall.Tests.Content;

public sealed class LevelPlayAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1, captureLog: false);

    public LevelPlayAllocationTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The run of the first level, from the start panel to the finish line, played by the bot: the money counter
    /// makes a floating price text for every gain, as it must; nothing else allocates, apart from the list of an
    /// object that takes its first children (a sell band, the track behind a knocked-off cone).
    /// </summary>
    [Fact]
    public void InPlayOnlyTheFloatingPriceTextsAllocate()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        var finished = false;
        EventBus<FinishReachedEvent>.AddListener((_, _) => finished = true);
        _host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is not null, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        Assert.True(_host.RunUntil(() => !ui.startPanel.GameObject.ActiveInHierarchy, 120), "the bot did not start the run");
        var counter = GameObject.FindFirstObjectOfType<UpdateMoney>()!;
        _host.Step(30);
        var textCost = FloatingTextCost(counter);

        var shown = counter.floatingText;
        var floatingTexts = 0;
        var playFrames = 0;
        long otherBytes = 0;
        var otherFrames = 0;
        while (!finished && playFrames < 3000)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            playFrames++;
            if (counter.floatingText is { } text && !ReferenceEquals(text, shown))
            {
                shown = text;
                floatingTexts++;
                allocated -= textCost;
            }
            else if (finished)
            {
                allocated = 0;
            }

            if (allocated > 0)
            {
                otherBytes += allocated;
                otherFrames++;
            }
        }

        Assert.True(finished, "the bot did not reach the finish line");
        Assert.True(floatingTexts >= 5, $"only {floatingTexts} floating price texts in {playFrames} frames of play");

        // Child lists grow by doubling as parents take cones (arrays of 56, 88, 152, 280 B); on this level that
        // happens in seven frames, 1,024 B in all.
        var what = $"{otherBytes} B in {otherFrames} of {playFrames} frames of play, besides {floatingTexts} floating price texts of {textCost} B";
        Assert.True(otherBytes <= 1536 && otherFrames <= 10, what);
    }

    /// <summary>What one floating price text costs, made the way the counter makes it (the second of two, once the first has warmed the path).</summary>
    private static long FloatingTextCost(UpdateMoney counter)
    {
        long cost = 0;
        for (var i = 0; i < 2; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var text = EngineObject.Instantiate(counter.floatingTextPrefab);
            text.Transform.SetPositionAndRotation(counter.targetTransform.LocalPosition, System.Numerics.Quaternion.Identity);
            text.Transform.SetParent(counter.Transform, worldPositionStays: false);
            text.GetComponent<TextLabel>()!.SetNumber(5, "$");
            cost = GC.GetAllocatedBytesForCurrentThread() - before;
            EngineObject.DestroyImmediate(text);
        }

        return cost;
    }
}
