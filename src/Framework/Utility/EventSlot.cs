namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>
/// A list of callbacks wired to one kind of occurrence, invoked in the order they were added. An empty slot does
/// nothing when invoked. Callbacks are wired at run time and belong to this slot alone: a copy of a template starts
/// with an empty slot of its own, to be wired after it is made.
/// </summary>
[Serializable]
public sealed class EventSlot<T>
{
    [NonSerialized]
    private readonly List<Action<T>> _callbacks = [];

    /// <summary>The number of callbacks wired now.</summary>
    public int Count => _callbacks.Count;

    /// <summary>
    /// Wires <paramref name="callback"/> to run after those already wired; a callback added twice runs twice.
    /// </summary>
    public void AddListener(Action<T> callback) => _callbacks.Add(callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>, if any.</summary>
    public void RemoveListener(Action<T> callback) => _callbacks.Remove(callback);

    /// <summary>Calls every callback with <paramref name="argument"/>; callbacks added meanwhile wait for the next invocation.</summary>
    public void Invoke(T argument)
    {
        var count = _callbacks.Count;
        for (var i = 0; i < count && i < _callbacks.Count; i++)
        {
            _callbacks[i](argument);
        }
    }
}
