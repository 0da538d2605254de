namespace Tinmarsh.Orrery.Common.Events;

/// <summary>
/// One object's listeners on several event buses, listed once where it is made and added or removed together,
/// typically in <c>OnEnable</c> and <c>OnDisable</c>. Building the set allocates; adding and removing it do not.
/// </summary>
public sealed class EventSubscriptions
{
    private readonly List<IEntry> _entries = [];

    private interface IEntry
    {
        void Add();

        void Remove();
    }

    /// <summary>Adds <paramref name="listener"/> of <typeparamref name="TEvent"/> to the set; the buses learn of it at <see cref="AddAll"/>.</summary>
    public EventSubscriptions On<TEvent>(EventListener<TEvent> listener)
    {
        _entries.Add(new Entry<TEvent>(listener));
        return this;
    }

    /// <summary>Adds every listener of the set to its bus, in the order they were listed.</summary>
    public void AddAll()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Add();
        }
    }

    /// <summary>Removes every listener of the set from its bus.</summary>
    public void RemoveAll()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Remove();
        }
    }

    private sealed class Entry<TEvent>(EventListener<TEvent> listener) : IEntry
    {
        public void Add() => EventBus<TEvent>.AddListener(listener);

        public void Remove() => EventBus<TEvent>.RemoveListener(listener);
    }
}
