using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tests.Content;

/// <summary>A drag across the shipped game's view, in an upright and a landscape window: the hand follows the pointer on screen.</summary>
public sealed class SteeringTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheHandMovesOnScreenAsFarAsThePointerDraggedItInAnyWindowShape(int width, int height)
    {
        var upright = HandShareOfTheDrag(540, 960);
        Assert.True(upright > 0.5f, $"in the upright window the hand moved {upright} of the drag");
        Assert.Equal(upright, HandShareOfTheDrag(width, height), 0.01f);
    }

    /// <summary>The hand's path on screen over the pointer's, for a drag of the same share of the window's height.</summary>
    private static float HandShareOfTheDrag(int width, int height)
    {
        using var host = new HeadlessHost(seed: 1);
        host.SetScreenSize(width, height);
        host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        var player = GameObject.FindFirstObjectOfType<PlayerController>()!;
        var camera = Camera.Main!;
        float HandOnScreen() => camera.WorldToScreenPoint(player.handTransform.Position).X - camera.WorldToScreenPoint(player.Transform.Position).X;

        host.Pointer.Press(width * 0.5f, height * 0.7f);
        host.Step();
        var before = HandOnScreen();
        var dragged = 0f;
        for (var i = 0; i < 4; i++)
        {
            // A fortieth of the height a frame: the same drag of the scene in every shape, well inside the bounds.
            var step = height / 40f;
            host.Pointer.MoveBy(step, 0f);
            dragged += step;
            host.Step();
        }

        return (HandOnScreen() - before) / dragged;
    }
}
