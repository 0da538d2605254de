namespace Scoopfall.Charts;

/// <summary>
/// One piece on the strip chart: the strip (a level, numbered from 1), its distance along the track, and the cones
/// lost to it per run on average (0 for a piece that knocked none off, drawn small and grey).
/// </summary>
public sealed record StripMark(int Strip, double Distance, double LostPerRun);
