using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Base of module classes of which several instances may be registered; it adds nothing to the bootstrap.</summary>
public abstract class MultiInstanceModule<T> : Module
    where T : MultiInstanceModule<T>
{
    /// <summary>The display name of <typeparamref name="T"/>, as the log writes it.</summary>
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();
}
