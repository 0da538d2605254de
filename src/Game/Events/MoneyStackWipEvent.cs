using Tinmarsh.Engine.Core;

namespace Tinmarsh.Game.Events;

/// <summary>One more bill of the money stack was revealed; NewTransform is that bill.</summary>
public readonly record struct MoneyStackWipEvent(Transform NewTransform);
