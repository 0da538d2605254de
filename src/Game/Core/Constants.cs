namespace Tinmarsh.Game.Core;

/// <summary>The game's fixed names.</summary>
public static class Constants
{
    public const string GameName = "Scoopfall";

    /// <summary>Where the game's configuration assets sit in the editor's asset-creation menu.</summary>
    public const string MenuPrefix = "Tinmarsh/Scoopfall";
}
