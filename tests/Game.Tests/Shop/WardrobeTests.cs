/*
 * Exercises buying, wearing and saving shop looks against a temporary resource folder of small
 * JSON files. The constructor writes four looks and a material, bootstraps the event bus and
 * records the DesignEvents sent on it. The tests then go through ShopCatalog, Wallet and Wardrobe
 * and compare their answers with what PlayerPrefs holds. Others break a look file or the saved
 * prefs and check that the refusal or warning names the problem.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Shop;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests.Shop;

public sealed class WardrobeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-shop-").FullName;
    private readonly List<DesignEvent> _reported = [];

    public WardrobeTests()
    {
        Resources.RootDirectory = _root;
        Write("Materials/Skin", "{\"$type\": \"Material\", \"_color\": \"#E9A47A\"}");
        Write("Shop/Hands/Bare", "{\"$type\": \"HandLook\", \"title\": \"Bare\", \"price\": 0}");
        Write("Shop/Hands/Glove", "{\"$type\": \"HandLook\", \"title\": \"Glove\", \"price\": 100, \"materials\": {\"Skin\": {\"color\": \"#00FF00\"}}}");
        Write("Shop/Cones/Plain", "{\"$type\": \"ConeLook\", \"title\": \"Plain\", \"price\": 0}");
        Write("Shop/Trails/Stars", "{\"$type\": \"TrailLook\", \"title\": \"Stars\", \"price\": 50}");
        var bus = new EventBusConfigModule();
        SerializedField.Set(bus, "logEmit", false);
        // The registry has to be in place before Bootstrap, so that the event bus module is found
        // when the modules start.
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [bus] });
        Bootstrapper.Bootstrap();
        EventBus<DesignEvent>.AddListener((_, e) => _reported.Add(e));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void ABuyTakesThePriceOnceAndWearsTheLookWhileTooLittleOrASecondBuyTakesNothing()
    {
        ShopCatalog.Load();
        Wallet.Add(120);
        var glove = ShopCatalog.Find("Hands/Glove")!;
        var stars = ShopCatalog.Find("Trails/Stars")!;

        // Money is not ownership: 120 would pay for the glove at 100, but it cannot be worn before
        // it is bought. Until then the hand falls back to the free look, and the trail to none, as
        // no trail here is free.
        Assert.False(Wardrobe.Wear(glove));
        Assert.Equal("Hands/Bare", Wardrobe.WornIn(LookSlot.Hand)!.Id);
        Assert.Null(Wardrobe.WornIn(LookSlot.Trail));

        // Buying also puts the look on and writes the prefs, with no separate save: 120 - 100
        // leaves 20 in memory and under the key.
        Assert.Equal(PurchaseResult.Bought, Wardrobe.Buy(glove));
        Assert.Equal(20, Wallet.Total);
        Assert.Same(glove, Wardrobe.WornIn(LookSlot.Hand));
        Assert.Equal("Hands/Glove", PlayerPrefs.GetString(Wardrobe.OwnedKey));
        Assert.Equal("Hands/Glove", PlayerPrefs.GetString(Wardrobe.HandKey));
        Assert.Equal(20, PlayerPrefs.GetInt(Wallet.TotalKey));

        // Ownership is settled before money: 20 would not pay for the glove again, yet the answer
        // is AlreadyOwned. A look priced 0 counts as owned without a purchase. The stars, at 50,
        // really are too dear.
        Assert.Equal(PurchaseResult.AlreadyOwned, Wardrobe.Buy(glove));
        Assert.Equal(PurchaseResult.AlreadyOwned, Wardrobe.Buy(ShopCatalog.Find("Hands/Bare")!));
        Assert.Equal(PurchaseResult.TooLittle, Wardrobe.Buy(stars));
        Assert.Equal(20, Wallet.Total);
        Assert.False(Wardrobe.Owns(stars));
        Assert.False(Wardrobe.Wear(stars));
        Assert.Null(Wardrobe.WornIn(LookSlot.Trail));
        // The refused buys above report nothing; the one event carries the price as its value.
        Assert.Equal([new DesignEvent("shop:buy:Hands/Glove", 100)], _reported);

        // The free look can be put back on; a reset forgets the money and what was bought.
        Assert.True(Wardrobe.Wear(ShopCatalog.Find("Hands/Bare")!));
        ProgressReset.Forget();
        Assert.Equal(0, Wallet.Total);
        Assert.False(Wardrobe.Owns(glove));
        // The keys must be gone, not merely set to zero or to an empty list.
        Assert.False(PlayerPrefs.HasKey(Wardrobe.OwnedKey));
        Assert.False(PlayerPrefs.HasKey(Wallet.TotalKey));
    }

    [Fact]
    public void EarningsAddUpToTheWalletsCapAndANegativeAmountIsNotTaken()
    {
        Wallet.Add(40);
        Wallet.Add(-15);
        Assert.Equal(40, Wallet.Total);
        // 41 is one more than the wallet holds, and spending a negative amount would otherwise add
        // money.
        Assert.False(Wallet.TrySpend(41));
        Assert.False(Wallet.TrySpend(-1));
        // 40 + MaxTotal would pass the cap, so the total stops at it, in memory and in the prefs
        // alike.
        Wallet.Add(Wallet.MaxTotal);
        Assert.Equal(Wallet.MaxTotal, Wallet.Total);
        Assert.Equal(Wallet.MaxTotal, PlayerPrefs.GetInt(Wallet.TotalKey));
    }

    /// <summary>
    /// Each row is a prefs key, the raw JSON stored under it and a piece of the expected warning.
    /// Ghost is in no file, the glove exists but was not bought, and Bare exists but is no trail.
    /// 2000000000 fits an int, yet is more than the wallet accepts.
    /// </summary>
    public static TheoryData<string, string, string> EditedPrefs() => new()
    {
        { Wallet.TotalKey, "-5", "Wallet.Total = -5" },
        { Wallet.TotalKey, "2000000000", "Wallet.Total = 2000000000" },
        { Wallet.TotalKey, "\"lots\"", "Wallet.Total as something other than a whole number" },
        { Wardrobe.OwnedKey, "\"Hands/Glove,Hands/Ghost\"", "(Hands/Ghost)" },
        { Wardrobe.HandKey, "\"Hands/Ghost\"", "Shop.Hand = \"Hands/Ghost\", which is no hand look" },
        { Wardrobe.HandKey, "\"Hands/Glove\"", "Shop.Hand = \"Hands/Glove\", a look that Shop.Owned does not list as bought" },
        { Wardrobe.TrailKey, "\"Hands/Bare\"", "Shop.Trail = \"Hands/Bare\", which is no trail look" },
    };

    [Theory]
    [MemberData(nameof(EditedPrefs))]
    public void APrefsFileEditedToAValueNoPlayMadeIsNamedOnceAndNotUsed(string key, string json, string named)
    {
        var data = Directory.CreateTempSubdirectory("scoopfall-shop-prefs-").FullName;
        try
        {
            // A leading quote marks a string, which goes into the strings section even under the
            // wallet's key; that is how the "lots" row gets a total that is no number.
            var section = json.StartsWith('"') ? "strings" : "ints";
            var other = section == "ints" ? "strings" : "ints";
            File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"{section}\": {{\"{key}\": {json}}}, \"{other}\": {{}}, \"floats\": {{}}}}");
            // The file must be written before Open reads it, and Open must come before the catalog
            // and wallet are used.
            PlayerPrefs.Open(data);
            ShopCatalog.Load();

            Assert.Equal(0, Wallet.Total);
            Assert.False(Wardrobe.Owns(ShopCatalog.Find("Trails/Stars")!));
            Assert.Equal("Hands/Bare", Wardrobe.WornIn(LookSlot.Hand)!.Id);
            Assert.Null(Wardrobe.WornIn(LookSlot.Trail));
            // Read a second time on purpose: a repeated warning would make Assert.Single below
            // fail.
            _ = Wallet.Total;
            _ = Wardrobe.WornIn(LookSlot.Hand);

            var warnings = _host.LogCapture.Entries.Where(static e => e.Level == LogLevel.Warning).Select(static e => e.Message).ToList();
            var warning = Assert.Single(warnings);
            Assert.Contains(named, warning, StringComparison.Ordinal);
            // The message must say how to put things right, in one of two wordings. Replacing one
            // by the other lets a single check accept both.
            Assert.Contains("Make sure", warning.Replace("Buy it in the shop", "Make sure", StringComparison.Ordinal), StringComparison.Ordinal);

            // A value not used is not lost either: the file keeps it until play replaces it.
            Assert.True(PlayerPrefs.HasKey(key));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AnOwnedLookListedBesideAnUnknownOneIsStillOwned()
    {
        // The unknown id stands first, so reading that gave up on it would lose the glove behind
        // it.
        PlayerPrefs.SetString(Wardrobe.OwnedKey, "Hands/Ghost,Hands/Glove");
        PlayerPrefs.SetString(Wardrobe.HandKey, "Hands/Glove");
        ShopCatalog.Load();

        Assert.True(Wardrobe.Owns(ShopCatalog.Find("Hands/Glove")!));
        Assert.Equal("Hands/Glove", Wardrobe.WornIn(LookSlot.Hand)!.Id);
    }

    /// <summary>
    /// Each row adds one bad look beside the good ones from the constructor. Chrome is a proper
    /// name without a file, while "../Skin" is refused as a name although Materials/Skin exists.
    /// The last row is a readable asset of the wrong class.
    /// </summary>
    [Theory]
    [InlineData("Shop/Hands/Odd", "{\"$type\": \"HandLook\", \"title\": \"Odd\", \"price\": 5, \"materials\": {\"Chrome\": {\"color\": \"#FFFFFF\"}}}", "Shop/Hands/Odd.json, field 'materials.Chrome': the game has no material Materials/Chrome.json")]
    [InlineData("Shop/Hands/Odd", "{\"$type\": \"HandLook\", \"title\": \"Odd\", \"price\": -1}", "price is -1")]
    [InlineData("Shop/Hands/Odd", "{\"$type\": \"HandLook\", \"title\": \"Odd\", \"materials\": {\"../Skin\": {\"color\": \"#FFFFFF\"}}}", "materials names \"../Skin\", which is no material's name")]
    [InlineData("Shop/Hands/Odd", "{\"$type\": \"HandLook\", \"title\": \"\", \"price\": 1}", "title is empty")]
    [InlineData("Shop/Trails/Odd", "{\"$type\": \"TrailLook\", \"title\": \"Odd\", \"rate\": 1000}", "rate is 1000")]
    [InlineData("Shop/Odd", "{\"$type\": \"Material\"}", "Shop/Odd.json: it holds a Material, not a look")]
    public void ALookFileTheGameCannotUseIsRefusedNamingTheFileAndTheFix(string path, string text, string problem)
    {
        Write(path, text);

        var error = Assert.Throws<AssetLoadException>(ShopCatalog.Load);

        Assert.Contains(path + ".json", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // One bad file leaves the catalog empty: the good looks are not kept either.
        Assert.Empty(ShopCatalog.Items);
    }

    [Fact]
    public void ACatalogWithoutAFreeHandLookIsRefused()
    {
        // The glove, at 100, stays behind, so hand looks still exist; what is missing is one to
        // wear when nothing was bought.
        File.Delete(Path.Combine(_root, "Shop", "Hands", "Bare.json"));

        var error = Assert.Throws<AssetLoadException>(ShopCatalog.Load);

        Assert.Contains("no hand look has price 0", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes a path below the temporary root without its extension, creates the folders it needs
    /// and replaces a file already there.
    /// </summary>
    private void Write(string path, string text)
    {
        var file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
