namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Names and texts of the framework that several classes share.</summary>
public static class Constants
{
    public const string Tinmarsh = "Tinmarsh";
    public const string FrameworkName = "Tinmarsh.Orrery.Common";

    public static class Errors
    {
        public const string PleaseReport = "Please report it as soon as possible.";
        public const string InternalFramework = "This is an internal error in the Tinmarsh.Orrery.Common framework. " + PleaseReport;
    }

    /// <summary>Keys of the preferences store; every framework key is the prefix followed by the entry's name.</summary>
    public static class PlayerPrefsKeys
    {
        private const string PrefsKeyPrefix = FrameworkName + "__";

        public const string LastSuccessfulLevelIndex = PrefsKeyPrefix + "LastSuccessfulLevelIndex";
        public const string DidCompleteAtLeastOnce = PrefsKeyPrefix + "DidCompleteAtLeastOnce";
    }
}
