namespace Tinmarsh.Game.Ghosts;

/// <summary>The figures a level's best run is judged by: the money it completed with, then its seconds from the first press to the money stack.</summary>
public readonly record struct BestRun(long Money, float Seconds)
{
    /// <summary>Whether this run replaces <paramref name="best"/>: more money wins, and a tie goes to the faster.</summary>
    public bool Beats(BestRun? best) =>
        best is not { } b || Money > b.Money || (Money == b.Money && Seconds < b.Seconds);
}
