using System.Security.Cryptography;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// The wait before the next attempt after a failure: doubling from <see cref="First"/> up to <see cref="Longest"/>,
/// each wait drawn between half and all of its step but never under <see cref="First"/>, so that many installs that
/// lost the receiver together do not come back together. The draw does not touch the game's seeded generator, so seeded runs stay as they are.
/// </summary>
internal sealed class Backoff
{
    internal static readonly TimeSpan First = TimeSpan.FromSeconds(1);
    internal static readonly TimeSpan Longest = TimeSpan.FromSeconds(60);

    private TimeSpan _step = First;

    /// <summary>The wait after one more failure in a row.</summary>
    public TimeSpan Next()
    {
        var step = _step;
        _step = step * 2 > Longest ? Longest : step * 2;
        var wait = step * (0.5 + (RandomNumberGenerator.GetInt32(1001) / 2000.0));
        return wait < First ? First : wait;
    }

    /// <summary>After a success: the next failure waits the shortest step again.</summary>
    public void Reset() => _step = First;
}
