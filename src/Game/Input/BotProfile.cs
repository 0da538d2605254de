namespace Tinmarsh.Game.Input;

/// <summary>How the built-in bot chooses where to steer; the balance report and the content check name the one they used.</summary>
public enum BotProfile
{
    /// <summary>
    /// Plays well, and in each level also seeks out every kind of piece it has not yet touched there, hazards too, until
    /// one of that kind has been touched: a run of it shows every kind at work. The bot of plain --autoplay.
    /// </summary>
    Sampler,

    /// <summary>
    /// Plays as a player would: takes cones and gates, steers around obstacles, customers and the dog, and goes
    /// through sell bands once the chain is long. Its money and losses are a player's; the balance figures use it.
    /// </summary>
    Careful,

    /// <summary>
    /// Seeks every piece, obstacles and customers too, and a share of them above all (which, the seed says): its
    /// runs between them go for every piece a hand can reach. Coverage, not balance.
    /// </summary>
    Explorer,
}
