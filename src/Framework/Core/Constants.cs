namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Names and texts of the framework that several classes share.</summary>
public static class Constants
{
    /// <summary>The studio's name: the first part of every menu name.</summary>
    public const string Tinmarsh = "Tinmarsh";
    /// <summary>
    /// The framework's assembly name: the prefix of its prefs keys and the name its internal errors give.
    /// </summary>
    public const string FrameworkName = "Tinmarsh.Orrery.Common";

    /// <summary>Texts of the framework's error messages.</summary>
    public static class Errors
    {
        /// <summary>The request that closes a message about an error that is ours, not the game's.</summary>
        public const string PleaseReport = "Please report it as soon as possible.";
        /// <summary>
        /// The message of an error inside the framework itself, not caused by the game's configuration.
        /// </summary>
        public const string InternalFramework = "This is an internal error in the Tinmarsh.Orrery.Common framework. " + PleaseReport;
    }

    /// <summary>Keys of the preferences store; every framework key is the prefix followed by the entry's name.</summary>
    public static class PlayerPrefsKeys
    {
        private const string PrefsKeyPrefix = FrameworkName + "__";

        /// <summary>The prefs key of the index of the last level finished with success.</summary>
        public const string LastSuccessfulLevelIndex = PrefsKeyPrefix + "LastSuccessfulLevelIndex";
        /// <summary>
        /// The prefs key that says whether the last level was ever finished once; with the randomised method, levels
        /// come in random order from then on.
        /// </summary>
        public const string DidCompleteAtLeastOnce = PrefsKeyPrefix + "DidCompleteAtLeastOnce";
    }
}
