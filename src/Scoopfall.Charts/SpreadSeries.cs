namespace Scoopfall.Charts;

/// <summary>One figure measured per level over several seeds, such as the money: <see cref="PerLevel"/>[i] holds a value per seed for level i.</summary>
public sealed record SpreadSeries(string Name, IReadOnlyList<double[]> PerLevel);
