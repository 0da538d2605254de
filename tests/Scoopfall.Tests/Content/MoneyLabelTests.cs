using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.UI;

namespace Scoopfall.Tests.Content;

/// <summary>The chain's value label beside the shipped hand, with the hand in either outer lane and in the middle.</summary>
public sealed class MoneyLabelTests
{
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(540, 1200, true)]
    [InlineData(1280, 720, false)]
    public void TheChainsValueStaysOnScreenInEveryLaneAndSwapsSidesOnlyWhenItMust(int width, int height, bool swapsInTheLeftLane)
    {
        using var host = new HeadlessHost(seed: 1);
        host.SetScreenSize(width, height);
        host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        var player = GameObject.FindFirstObjectOfType<PlayerController>()!;
        var badge = player.playerMoney!.Transform.Find("Badge")!.GameObject.GetComponent<RectTransform>()!;
        var side = player.playerMoney.GetComponent<StayOnScreenSide>()!;
        var bound = player.Config.MaxSideOffset;

        var seen = new List<string>();
        foreach (var x in new[] { 0f, -bound, -bound / 2f, 0f, bound, 0f })
        {
            player.handTransform.LocalPosition = player.handTransform.LocalPosition with { X = x };
            host.Step(2);
            var rect = badge.GetScreenRect();
            Assert.True(rect.XMin >= 0f && rect.XMax <= width, $"with the hand at {x} the label {rect} leaves the {width}-pixel window");
            seen.Add(side.IsMirrored ? "right" : "left");
        }

        // Left of the hand where there is room (a landscape window has it in every lane); in the left lane of an
        // upright one on its right; back once the hand is in the middle.
        Assert.Equal("left", seen[0]);
        Assert.Equal(swapsInTheLeftLane ? "right" : "left", seen[1]);
        Assert.Equal("left", seen[3]);
        Assert.Equal("left", seen[4]);
        Assert.Equal("left", seen[5]);
    }
}
