namespace Scoopfall.Tools;

/// <summary>One run for a child process: a level (numbered from 1), a seed, and how the bot explores (0: it plays well; see --explore).</summary>
public readonly record struct TrialPlan(int Level, int Seed, int Explore);
