using System.Globalization;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Game.Shop;

/// <summary>
/// The money the player has to spend: every level's earnings added up, less what the shop took. Kept in
/// <c>prefs.json</c> under <see cref="TotalKey"/>; a level's earnings are added in the same save as its completion,
/// so a kill can neither keep the level without its money nor pay it twice.
/// </summary>
public static class Wallet
{
    public const string TotalKey = "Wallet.Total";

    /// <summary>The most the wallet holds: nine digits, what the corner's label has room for; earnings beyond it are not kept.</summary>
    public const int MaxTotal = 999_999_999;

    private static int s_total;
    private static bool s_read;

    static Wallet() => EngineState.RegisterReset(Reset);

    /// <summary>The money to spend now.</summary>
    public static int Total
    {
        get
        {
            EnsureRead();
            return s_total;
        }
    }

    /// <summary>Moves on at every change of the total, so that a label can tell it must redraw without reading it each frame.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// Called from the completion's own report, before the progression manager's save is written: the earnings of
    /// the level join that same write. A negative amount (no level pays less than nothing) is not taken.
    /// </summary>
    public static void Add(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        Store((int)Math.Min((long)Total + amount, MaxTotal));
    }

    /// <summary>Takes <paramref name="price"/> from the total when there is enough; false, and nothing taken, when there is not.</summary>
    public static bool TrySpend(int price)
    {
        if (price < 0 || price > Total)
        {
            return false;
        }

        Store(Total - price);
        return true;
    }

    /// <summary>Forgets the total, with the rest of the saved progress.</summary>
    public static void Forget()
    {
        PlayerPrefs.DeleteKey(TotalKey);
        s_total = 0;
        s_read = true;
        Version++;
    }

    private static void Store(int total)
    {
        s_total = total;
        s_read = true;
        Version++;
        PlayerPrefs.SetInt(TotalKey, total);
    }

    // Read once a run: the saved value is checked here, and a value no play can have made is named once and not used.
    private static void EnsureRead()
    {
        if (s_read)
        {
            return;
        }

        s_read = true;
        s_total = 0;
        if (!PlayerPrefs.HasKey(TotalKey))
        {
            return;
        }

        var stored = PlayerPrefs.GetInt(TotalKey, -1);
        if (stored == -1 && PlayerPrefs.GetInt(TotalKey, 0) == 0)
        {
            Log.Warning($"Wallet: prefs.json holds {TotalKey} as something other than a whole number, so it is not used and the wallet starts at 0. Make sure {TotalKey} is a whole number from 0 to {MaxTotal.ToString(CultureInfo.InvariantCulture)}, or remove it.");
            return;
        }

        if (stored < 0 || stored > MaxTotal)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Wallet: prefs.json holds {TotalKey} = {stored}, which no play can have saved, so it is not used and the wallet starts at 0. Make sure {TotalKey} is from 0 to {MaxTotal}, or remove it."));
            return;
        }

        s_total = stored;
    }

    internal static void Reset()
    {
        s_total = 0;
        s_read = false;
        Version = 0;
    }
}
