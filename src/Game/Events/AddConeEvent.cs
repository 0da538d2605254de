namespace Tinmarsh.Game.Events;

/// <summary>A cone joins the player's chain; only the cone named here reacts.</summary>
public readonly record struct AddConeEvent(ConeBehaviour Cone);
