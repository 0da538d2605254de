using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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
    /// <summary>The display name of <typeparamref name="T"/>, as the log and the messages below write it.</summary>
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();

    /// <summary>The message of the exception <see cref="Instance"/> throws while no instance is registered.</summary>
    public static readonly string NoInstanceExceptionMessage =
        "No instances of " + FormattedTypeName + " is registered! Make sure you have an instance registered on the ModuleRegistry.";

    /// <summary>The message of the exception registering a second instance throws.</summary>
    public static readonly string MultipleInstanceExceptionMessage =
        "An instance of " + FormattedTypeName + " was already registered! Make sure you have only one of it registered on the ModuleRegistry.";

    private static T? s_instance;

    static SingletonModule() => EngineState.RegisterReset(static () => s_instance = null);

    /// <summary>The registered instance; throws <see cref="OrreryCommonException"/> while there is none (or it was destroyed).</summary>
    /// <remarks>Read on hot paths (every event bus operation), so it is a field read and a null check: destroying the instance unregisters it.</remarks>
    public static T Instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => s_instance ?? ThrowNoInstance();
    }

    /// <summary>Whether an instance is registered (and not destroyed), so that <see cref="Instance"/> would not throw.</summary>
    public static bool IsRegistered => s_instance.Exists();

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

    /// <summary>Unregisters this module when it is the instance; sealed so that no subclass can skip it.</summary>
    protected sealed override void OnDestroyedByEngine()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }

        base.OnDestroyedByEngine();
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T ThrowNoInstance() => throw new OrreryCommonException(NoInstanceExceptionMessage);
}
