using Tinmarsh.Engine.Assets;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>Static helpers of the framework: resource look-up, type names and random draws.</summary>
public static partial class Utils
{
    /// <summary>The only asset of type <typeparamref name="T"/> under <paramref name="path"/> ("" = all resource roots together).</summary>
    public static T LoadSingleResource<T>(string path)
        where T : Asset
    {
        var found = Resources.LoadAll<T>(path);
        if (found.Length == 0)
        {
            throw new OrreryCommonException("No instances of " + GetFormattedName<T>() + " found! Make sure an instance exists under the root of a Resources folder.");
        }

        if (found.Length > 1)
        {
            throw new OrreryCommonException("Multiple instances of " + GetFormattedName<T>() + " found! Make sure there is only one instance under the roots of all Resources folders combined.");
        }

        return found[0];
    }

    /// <summary>The display name of <typeparamref name="T"/>, as <see cref="Extensions.GetFormattedName"/> writes it.</summary>
    public static string GetFormattedName<T>() => typeof(T).GetFormattedName();

    /// <summary>Returns <paramref name="x"/> itself: the selector for calls that want one but no change.</summary>
    public static T Identity<T>(T x) => x;
}
