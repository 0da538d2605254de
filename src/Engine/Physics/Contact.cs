namespace Tinmarsh.Engine.Physics;

/// <summary>One overlapping pair as the pass remembers it between steps. <see cref="A"/> has the lower instance id.</summary>
internal struct Contact
{
    public Collider A;
    public Collider B;

    /// <summary>The bodies of A and B when the pair was last seen; their objects hear the pair's callbacks.</summary>
    public KinematicBody? BodyA;
    public KinematicBody? BodyB;

    /// <summary>The slots of A and B in the pass's collider arrays, kept up to date when a removal moves a collider.</summary>
    public int SlotA;
    public int SlotB;

    /// <summary>The pair's key in the pair table.</summary>
    public long Key;

    /// <summary>The receiver epoch <see cref="HooksA"/> and <see cref="HooksB"/> were worked out in; -1 when they must be again.</summary>
    public int ReceiverEpoch;

    /// <summary>The trigger hooks overridden on A's side (its object and its body's object), and on B's.</summary>
    public TriggerHooks HooksA;
    public TriggerHooks HooksB;

    /// <summary>Enter has been sent; an exit is owed.</summary>
    public bool Entered;

    /// <summary>Ended (exited or removed); dropped when the contact list is next compacted.</summary>
    public bool Dead;

    /// <summary>Its callbacks are being delivered right now.</summary>
    public bool Dispatching;

    /// <summary>Ended while <see cref="Dispatching"/>; the exit is sent when the current delivery finishes.</summary>
    public bool ExitOwed;
}
