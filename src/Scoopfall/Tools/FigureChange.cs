namespace Scoopfall.Tools;

/// <summary>A figure of a level (a report.json name such as "money_median") that moved between two reports.</summary>
internal sealed record FigureChange(int Level, string Figure, double Before, double Now);
