using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>
/// A module of which exactly one instance is registered; code reaches it through <see cref="Instance"/>.
/// <typeparamref name="T"/> is the concrete module class itself.
/// </summary>
public abstract class SingletonModule<T> : Module
    where T : SingletonModule<T>
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();

    public static readonly string NoInstanceExceptionMessage =
        "No instances of " + FormattedTypeName + " is registered! Make sure you have an instance registered on the ModuleRegistry.";

    public static readonly string MultipleInstanceExceptionMessage =
        "An instance of " + FormattedTypeName + " was already registered! Make sure you have only one of it registered on the ModuleRegistry.";

    private static T? s_instance;

    static SingletonModule() => EngineState.RegisterReset(static () => s_instance = null);

    /// <summary>The registered instance; throws <see cref="OrreryCommonException"/> while there is none (or it was destroyed).</summary>
    public static T Instance => s_instance.Exists() ? s_instance : throw new OrreryCommonException(NoInstanceExceptionMessage);

    /// <summary>Registers this module as the instance of <typeparamref name="T"/>, then runs its <see cref="Module.Init"/>.</summary>
    internal override void Bootstrap()
    {
        if (s_instance.Exists())
        {
            throw new OrreryCommonException(MultipleInstanceExceptionMessage);
        }

        s_instance = (T)this;
        Init();
    }
}
