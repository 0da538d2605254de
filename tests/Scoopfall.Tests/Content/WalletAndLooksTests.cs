/*
 * Lets a bot play the real levels, first to follow the money from the level into the wallet, then
 * to prove that looks do not touch the play. Both tests listen for LevelCompletedEvent before the
 * scene loads and run until enough levels are completed. For the looks, Play is called twice with
 * the same seed and the same kind of bot, and sums up each run as text; equal texts mean equal
 * play. What was drawn comes back separately through its out parameter.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.Shop;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Tests.Content;

/// <summary>The shipped game with its wallet and looks: coins carry the level's money into the corner, and a look changes what is drawn, never the play.</summary>
public sealed class WalletAndLooksTests
{
    [Fact]
    public void TheStacksCoinsCarryTheLevelsMoneyIntoTheWalletAndThePanelSaysWhatItPaid()
    {
        using var host = new HeadlessHost(seed: 2);
        host.SetScreenSize(540, 960);
        host.Boot(typeof(LevelBuilder).Assembly);
        var completed = new List<LevelCompletedEvent>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed.Add(e));
        host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectOfType<WalletHud>() is not null, 600), "the game scene never showed");
        var hud = GameObject.FindFirstObjectOfType<WalletHud>()!;
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;

        var shown = new List<int>();
        var mostInFlight = 0;
        // The condition doubles as a sampler: at each check it records the corner's figure and the
        // most coins in flight, which the asserts below go through.
        Assert.True(host.RunUntil(() =>
        {
            shown.Add(hud.Shown);
            mostInFlight = Math.Max(mostInFlight, hud.CoinsInFlight);
            // The completed level alone is too early, as coins may still be flying; the corner
            // must also have caught up with the wallet.
            return completed.Count == 1 && hud.CoinsInFlight == 0 && hud.Shown == Wallet.Total;
        }, 4000), "the first level's coins did not land");

        var paid = completed[0].Score;
        // More than 2, because the corner has to show more than two different figures below, and a
        // smaller sum could not prove that it counts up.
        Assert.True(paid > 2, $"the bot earned {paid}");
        Assert.Equal(paid, Wallet.Total);
        Assert.True(mostInFlight > 1, "no coins flew");

        // The corner counts up as the coins land, a step at a time, never past what the level paid.
        Assert.Equal(0, shown[0]);
        // Pairs each figure with the one after it, so 0, 1, 1, 3 passes and 0, 2, 1 fails.
        Assert.True(shown.Zip(shown.Skip(1)).All(static p => p.Second >= p.First), "the corner counted down");
        Assert.True(shown.Distinct().Count() > 2, "the corner jumped to the total at once");
        Assert.True(shown.Max() <= paid);
        Assert.Equal($"+ $ {paid} to your wallet", ui.successPaidText!.Text);
        Assert.Equal(paid, PlayerPrefs.GetInt(Wallet.TotalKey));
    }

    [Fact]
    public void TheDearestLooksDressTheHandTheConesAndTheChainAndPlayTheLevelsExactlyAsTheFreeOnesDo()
    {
        // The free run gives the yardstick; its drawing results are thrown away, as there is no
        // look to see.
        var free = Play(wear: false, out _);
        var dressed = Play(wear: true, out var seen);

        Assert.Equal(free, dressed);
        Assert.True(seen.HandDressed, "the hand kept the game's skin");
        Assert.True(seen.ConesDressed, "no cone wore the look");
        Assert.True(seen.TrailParticles > 0, "the trail left no particles");
        Assert.True(seen.UndressedOnTakeOff, "taking the looks off left the look's materials on");
    }

    /// <summary>
    /// Plays two levels and returns their money, the frame each ended at and the cones picked up
    /// and lost. The frame numbers make the comparison strict: a look that delayed the play by a
    /// single frame would change the text.
    /// </summary>
    private static string Play(bool wear, out (bool HandDressed, bool ConesDressed, int TrailParticles, bool UndressedOnTakeOff) seen)
    {
        using var host = new HeadlessHost(seed: 5);
        host.SetScreenSize(540, 960);
        host.Boot(typeof(LevelBuilder).Assembly);
        var outcomes = new List<string>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => outcomes.Add($"level {e.LevelIndex} money {e.Score} at frame {Time.FrameCount}"));
        if (wear)
        {
            // Fills the wallet to its limit before the scene loads, so that each purchase succeeds
            // and the looks are on from the first level.
            Wallet.Add(Wallet.MaxTotal);
            foreach (var slot in new[] { LookSlot.Hand, LookSlot.Cone, LookSlot.Trail })
            {
                // Takes the last item the catalogue lists for the slot. Buying also puts the look
                // on, which is why WornIn finds it below.
                Assert.Equal(PurchaseResult.Bought, Wardrobe.Buy(ShopCatalog.Items.Last(i => i.Slot == slot)));
            }
        }

        host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);
        var handDressed = false;
        var conesDressed = false;
        var particles = 0;
        // These may be null in the free run, so they are read only where wear is true.
        var hand = (HandLook?)Wardrobe.WornIn(LookSlot.Hand);
        var cone = (ConeLook?)Wardrobe.WornIn(LookSlot.Cone);
        Assert.True(host.RunUntil(() =>
        {
            if (wear && GameObject.FindFirstObjectOfType<PlayerController>() is { } player)
            {
                // Once seen, a look stays recorded: the hand and the cones need to match in only
                // one of the checks, not in all of them.
                handDressed |= Colours(player.handLook).Contains(hand!.materials["Skin"].color);
                conesDressed |= player.Cones.Count > 0 && Colours(player.Cones[0].Transform).Overlaps(cone!.materials.Values.Select(static m => m.color));
                // Keeps the highest count, since the trail may be empty at the moment the run
                // ends; a player without a trail counts as 0.
                particles = Math.Max(particles, player.GetComponent<ChainTrail>() is { } trail ? trail.GetComponentInChildren<ParticleSystem>()!.ParticleCount : 0);
            }

            return outcomes.Count == 2;
        }, 12_000), $"{outcomes.Count} levels completed");

        var undressed = true;
        if (wear)
        {
            // The free looks back on: the level in play wears the game's own materials again, the trail is gone.
            var player = GameObject.FindFirstObjectOfType<PlayerController>()!;
            Wardrobe.Wear(ShopCatalog.DefaultFor(LookSlot.Hand)!);
            Wardrobe.TakeOffTrail();
            // Gives the particles already in the air time to die out, as the count must reach 0.
            host.Step(40);
            undressed = !Colours(player.handLook).Contains(hand!.materials["Skin"].color)
                && player.GetComponent<ChainTrail>()!.GetComponentInChildren<ParticleSystem>()!.ParticleCount == 0;
        }

        seen = (handDressed, conesDressed, particles, undressed);
        var end = GameObject.FindFirstObjectOfType<PlayerController>()!;
        // The counts are read from the player in the scene at the end and catch differences in
        // play that the money might hide.
        return string.Join("; ", outcomes) + $"; picked {end.ConesPickedUp}, lost {end.ConesKnockedOff}";
    }

    /// <summary>
    /// Compares by colour and not by material object, as a set, so that Contains and Overlaps can
    /// ask for a look's colours; inactive parts count too.
    /// </summary>
    private static HashSet<Tinmarsh.Engine.Mathematics.Color> Colours(Transform root) =>
        [.. root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).SelectMany(static r => r.SharedMaterials).Select(static m => m.Color)];
}
