using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// One run for a child process: a level (numbered from 1), a seed, the bot's profile, and for the explorer how many
/// runs share out the pieces (see --explore).
/// </summary>
public readonly record struct TrialPlan(int Level, int Seed, BotProfile Profile, int Explore = 0);
