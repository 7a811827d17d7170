using engine;

namespace veltrane.tambola;

/// <summary>
/// The ticket price a player may still get back, kept in the preferences from the moment it becomes refundable, so a
/// restart between leaving the match and collecting on the map still pays it, and pays it once.
/// </summary>
public static class RefundLedger
{
    public const string PREF_REFUND_OWED = "refund_owed";

    // The part of the owed amount that belongs to the match being played in this process.
    private static int openShare;

    /// <summary>Credits owed to the player, 0 when nothing is.</summary>
    public static int Owed(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Max(0, prefs.GetInt(PREF_REFUND_OWED, 0));
    }

    /// <summary>The bought tickets became refundable: their price is owed until the match gets far enough.</summary>
    public static void Open(Preferences prefs, int amount)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Close(prefs);
        if (amount <= 0) return;
        openShare = amount;
        prefs.SetInt(PREF_REFUND_OWED, Owed(prefs) + amount);
        // The price left the balance with the purchase: both reach disk together, or a crash would pay it back twice.
        PlayerProfile.Instance.SaveUserData();
        prefs.Save();
    }

    /// <summary>The match went past its refundable part (or ended): this match's price is no longer owed.</summary>
    public static void Close(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (openShare <= 0) return;
        var left = Owed(prefs) - openShare;
        openShare = 0;
        if (left > 0) prefs.SetInt(PREF_REFUND_OWED, left);
        else prefs.DeleteKey(PREF_REFUND_OWED);
        prefs.Save();
    }

    /// <summary>Pays everything owed into the profile's credits, saves it, and forgets the debt; returns the amount paid.</summary>
    public static int Pay(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var amount = Owed(prefs);
        openShare = 0;
        SceneTransition.IsEligibleForRefund = false;
        SceneTransition.RefundAmount = 0;
        if (amount <= 0) return 0;
        var profile = PlayerProfile.Instance;
        profile.UpdateBingoCredits(amount);
        // Saved before the debt is dropped: a crash in between pays twice rather than never.
        profile.SaveUserData();
        prefs.DeleteKey(PREF_REFUND_OWED);
        prefs.Save();
        return amount;
    }

    /// <summary>Forgets the match share of this process (tests only; the owed amount stays in the preferences).</summary>
    internal static void ResetForTests() => openShare = 0;
}
