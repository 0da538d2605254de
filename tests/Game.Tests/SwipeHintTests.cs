/*
 * Drives a swipe demonstration through five consecutive levels and checks that it plays a full
 * cycle in each. The finger object is built once, under the start panel of the UI, and the loop
 * then ends a level, loads the next and watches the same object again. Each pass records the
 * highest alpha and the furthest positions, and the assertions run after the last level.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Tests;

public sealed class SwipeHintTests
{
    [Fact]
    public void TheHintPlaysOnEveryLevelAfterTheOneThatMadeIt()
    {
        using var world = GameWorld.Create(levelCount: 5);
        var finger = new GameObject("Finger", world.Ui.startPanel.Transform);
        // Kept inactive while the component is added and its durations are set, so activation
        // happens with the values already in place.
        finger.SetActive(false);
        finger.AddComponent<RectTransform>();
        var hint = finger.AddComponent<UiSwipeDemonstrator>();
        hint.fadeInDuration = 0.25f;
        hint.fadeOutDuration = 0.25f;
        hint.moveDuration = 0.5f;
        hint.endWaitDuration = 0.25f;
        hint.firstMoveTargetX = -100f;
        hint.secondMoveTargetX = 100f;
        finger.SetActive(true);
        var group = finger.GetComponent<CanvasGroup>()!;

        var seen = new List<(int Level, float MaxAlpha, float MinX, float MaxX)>();
        for (var level = 0; level < 5; level++)
        {
            if (level > 0)
            {
                var previous = world.Level;
                world.Game.End(0f);
                world.Host.Step(2);
                world.Ui.Load();
                // Waits for both the new level and the destruction of the old one.
                Assert.True(world.Host.RunUntil(() => !ReferenceEquals(world.Game.CurrentLevel, previous) && !previous.Exists(), 120), "the next level did not arrive");
            }

            // One cycle lasts 0.25 + 1.5 + 0.25 + 0.25 s; watch a little more than one.
            var (maxAlpha, minX, maxX) = (0f, float.MaxValue, float.MinValue);
            for (var frame = 0; frame < 150; frame++)
            {
                world.Host.Step();
                maxAlpha = Math.Max(maxAlpha, group.Alpha);
                minX = Math.Min(minX, finger.Transform.LocalPosition.X);
                maxX = Math.Max(maxX, finger.Transform.LocalPosition.X);
            }

            seen.Add((level, maxAlpha, minX, maxX));
        }

        Assert.All(seen, s =>
        {
            Assert.Equal(1f, s.MaxAlpha, 3);
            Assert.Equal(-100f, s.MinX, 1);
            Assert.Equal(100f, s.MaxX, 1);
        });
    }
}
