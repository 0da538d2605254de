using System.Diagnostics.CodeAnalysis;

namespace Tinmarsh.Engine.Input;

/// <summary>
/// What each key does when pressed, between frames: the window host calls the action bound to every key pressed
/// since the last frame, once per press. A host starts with its own bindings (quit, fullscreen, screenshot...); a
/// game adds its keys, or rebinds or unbinds the host's.
/// </summary>
public sealed class KeyBindings
{
    private readonly Dictionary<Key, Binding> _bindings = [];

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>, replacing what it did; <paramref name="what"/> says it in a line (for help texts).</summary>
    public KeyBindings Bind(Key key, string what, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _bindings[key] = new Binding(what, action);
        return this;
    }

    /// <summary>Makes <paramref name="key"/> do nothing; false when it was not bound.</summary>
    public bool Unbind(Key key) => _bindings.Remove(key);

    /// <summary>The action bound to <paramref name="key"/>, if any.</summary>
    public bool TryGet(Key key, [NotNullWhen(true)] out Action? action)
    {
        action = _bindings.TryGetValue(key, out var binding) ? binding.Action : null;
        return action is not null;
    }

    /// <summary>The bound keys with what each does, in key order.</summary>
    public IEnumerable<(Key Key, string What)> Describe() =>
        _bindings.OrderBy(static b => b.Key).Select(static b => (b.Key, b.Value.What));

    private readonly record struct Binding(string What, Action Action);
}
