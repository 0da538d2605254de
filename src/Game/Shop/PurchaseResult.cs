namespace Tinmarsh.Game.Shop;

/// <summary>What came of asking to buy a look.</summary>
public enum PurchaseResult
{
    /// <summary>The price was taken from the wallet; the look is owned and worn.</summary>
    Bought,

    /// <summary>The look was owned already (or free); nothing was taken.</summary>
    AlreadyOwned,

    /// <summary>The wallet holds less than the price; nothing was taken.</summary>
    TooLittle,
}
