namespace Scoopfall.Charts;

/// <summary>An unlockable and the levels (numbered from 1) over which the end-of-level bar fills towards it.</summary>
public sealed record UnlockableSpan(string Name, int FirstLevel, int FinalLevel);
