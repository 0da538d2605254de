namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Every preference entry of the framework, in one place.</summary>
public static class PlayerPrefsGateway
{
    /// <summary>Level progress: written by the progression manager, read by it and by the level loader.</summary>
    public static class LevelManagement
    {
        /// <summary>Zero-based index of the last level completed with success.</summary>
        public static readonly PlayerPrefsEntryInt LastSuccessfulLevelIndex = new(Constants.PlayerPrefsKeys.LastSuccessfulLevelIndex);

        /// <summary>Whether any level was ever completed with success.</summary>
        public static readonly PlayerPrefsEntryBool DidCompleteAtLeastOnce = new(Constants.PlayerPrefsKeys.DidCompleteAtLeastOnce);
    }
}
