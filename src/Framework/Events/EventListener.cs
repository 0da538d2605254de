namespace Tinmarsh.Orrery.Common.Events;

/// <summary>Receives one event of the bus of <typeparamref name="TEvent"/>, with the object that emitted it.</summary>
public delegate void EventListener<in TEvent>(object sender, TEvent e);
