using Tinmarsh.Game.Content;

namespace Scoopfall.Tools;

/// <summary>
/// The cones lost to one placement of a level over the report's runs: its index in the layout (−1 for losses no
/// obstacle was found for) and the piece, the mean and median per run, and how many runs lost any there.
/// </summary>
internal sealed record PlacementLoss(int Placement, LevelPlacement? Piece, double Mean, double Median, int RunsWithLoss, int Runs);
