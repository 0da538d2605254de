using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Integrations.Adjust;

/// <summary>
/// The event tokens of every level: element <c>i</c> of the table belongs to the level with database index
/// <c>i</c>. The table is meant to cover every level of the active level database.
/// </summary>
public sealed class AdjustEventTokensDatabase : SingletonModule<AdjustEventTokensDatabase>
{
    /// <summary>The class's name, and the default name of its module file.</summary>
    public const string TypeName = "AdjustEventTokensDatabase";
    /// <summary>The entry of this module in the editor's creation menu.</summary>
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    // Authored in data; game code only reads the tokens.
    [SerializeField]
    internal AdjustLevelTokens[] _allLevelTokens = [];

    // Authored in data: the token of the game's design events (a purchase); empty sends none.
    [SerializeField]
    internal string _designEventToken = string.Empty;

    /// <summary>The token design events (a purchase) are sent under; none when the module names none.</summary>
    public string? DesignEventToken => string.IsNullOrEmpty(_designEventToken) ? null : _designEventToken;

    /// <summary>How many levels the table holds token sets for: the levels with database index 0 to this minus 1.</summary>
    public int LevelsCovered => (_allLevelTokens ?? []).Length;

    /// <summary>
    /// The restart token of level <paramref name="levelIndex"/> when <paramref name="isRestart"/>, else its start
    /// token. Null, with one warning, for an index the table does not reach.
    /// </summary>
    public string? GetStartProgressionEventToken(int levelIndex, bool isRestart) =>
        TryGetTokens(levelIndex, out var tokens) ? (isRestart ? tokens.RestartEventToken : tokens.StartEventToken) : null;

    /// <summary>
    /// The complete token of level <paramref name="levelIndex"/> when <paramref name="isSuccess"/>, else its fail
    /// token. Null, with one warning, for an index the table does not reach.
    /// </summary>
    public string? GetCompleteProgressionEventToken(int levelIndex, bool isSuccess) =>
        TryGetTokens(levelIndex, out var tokens) ? (isSuccess ? tokens.CompleteEventToken : tokens.FailEventToken) : null;

    // The index is used as it comes: a level without tokens sends nothing rather than another level's token.
    private bool TryGetTokens(int levelIndex, out AdjustLevelTokens tokens)
    {
        var table = _allLevelTokens ?? [];
        if (levelIndex >= 0 && levelIndex < table.Length)
        {
            tokens = table[levelIndex];
            return true;
        }

        tokens = default;
        Log.Warning($"AdjustEventTokensDatabase: level index {levelIndex} is outside the token table, which holds {table.Length} levels; no Adjust event is sent. Make sure the table holds the tokens of every level.");
        return false;
    }
}
