using System.Globalization;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>The level-name aspect of the framework's helpers.</summary>
public static partial class Utils
{
    /// <summary>"Level_{index}" with the zero-based database index as given: no offset, a negative index keeps its sign.</summary>
    public static string GetLevelName(int levelIndex) => "Level_" + levelIndex.ToString(CultureInfo.InvariantCulture);
}
