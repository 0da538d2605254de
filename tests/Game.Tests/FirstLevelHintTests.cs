/*
 * Covers the hint that the first sale on a sell band brings up, and the fading of the TimedBanner
 * that shows it. AddHint wires both on one object; a sale then reaches the hint through the world,
 * and a key in PlayerPrefs keeps it from showing again. The fade curve is tested apart, by asking
 * AlphaAt for given ages without stepping frames.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests;

public sealed class FirstLevelHintTests
{
    [Fact]
    public void TheFirstSaleOnABandShowsTheHintOnceForTheInstallationAndItFadesOnItsOwn()
    {
        using var world = GameWorld.Create();
        var hint = AddHint();
        var chain = world.BuildChain(3);

        // A knock-off or an arm is no sale: no hint yet.
        EventBus<ConePriceChangedEvent>.Emit(chain[0], new ConePriceChangedEvent(-1, true, false, false));
        Assert.False(hint.banner.IsShowing);

        world.SpawnSellBand(chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[2].Sold, 10));
        Assert.True(hint.banner.IsShowing);
        Assert.Equal(FirstLevelHint.Text, hint.banner.text.Text);
        // Already stored while the banner still shows, so a run that ends during the hint counts
        // it as seen.
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerProgress.HintShownKey));

        Assert.True(world.Host.RunUntil(() => hint.banner.group.Alpha >= 1f, 30));
        Assert.True(world.Host.RunUntil(() => !hint.banner.IsShowing, (int)(hint.banner.Duration * 60f) + 5));
        Assert.Equal(0f, hint.banner.group.Alpha);

        // Later sales, in this run or a later one on the same prefs, show it no more.
        var again = AddHint();
        world.SpawnSellBand(chain[1].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[1].Sold, 10));
        Assert.False(hint.banner.IsShowing);
        Assert.False(again.banner.IsShowing);
    }

    /// <summary>
    /// The values fit a rise over 0.15 seconds, a hold until 1.15 and a fall over 0.35: at 1.325,
    /// (1.5 - 1.325) / 0.35 gives 0.5. An age below 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.6f, 1f)]
    [InlineData(1.15f, 1f)]
    [InlineData(1.325f, 0.5f)]
    [InlineData(1.5f, 0f)]
    [InlineData(-1f, 0f)]
    public void TheBannerFadesInHoldsAndFadesOut(float age, float alpha)
    {
        using var world = GameWorld.Create();
        var banner = AddHint().banner;

        Assert.Equal(alpha, banner.AlphaAt(age), 3);
    }

    /// <summary>
    /// Each call makes a separate hint and banner, so a second call can stand for a later run that
    /// shares only the stored prefs.
    /// </summary>
    private static FirstLevelHint AddHint()
    {
        var go = new GameObject("Hint");
        var banner = go.AddComponent<TimedBanner>();
        banner.group = go.AddComponent<CanvasGroup>();
        banner.text = go.AddComponent<TextLabel>();
        var hint = go.AddComponent<FirstLevelHint>();
        hint.banner = banner;
        return hint;
    }
}
