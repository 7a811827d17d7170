using System.Globalization;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The map's popup that hands back the credits of a match the player had to leave, and the payment itself.</summary>
public sealed class MatchRefund : Component
{
    /// <summary>The screen transform the credits fly from (set in the scene).</summary>
    public Transform? refundCollect;

    /// <summary>The text that shows the amount (set in the scene).</summary>
    public Text? labelAmount;

    private bool isCollected;

    /// <summary>
    /// Pays what the player is owed into the profile's credits once and saves it (see <see cref="RefundLedger"/>);
    /// with <paramref name="onlyWhenEligible"/>, only while the current match is still refundable. Returns the amount paid.
    /// </summary>
    public static int PayRefund(Preferences prefs, bool onlyWhenEligible)
    {
        if (onlyWhenEligible && !SceneTransition.IsEligibleForRefund)
        {
            // Cleared whether or not it pays: a reload that then falls back to the map must not refund again.
            RefundLedger.Close(prefs);
            SceneTransition.RefundAmount = 0;
            return 0;
        }

        return RefundLedger.Pay(prefs);
    }

    public override void OnEnable()
    {
        if (labelAmount is not null) labelAmount.Value = RefundLedger.Owed(Prefs).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The collect button: the credits fly to the HUD and are paid (once, however often it is pressed).</summary>
    public void Collect()
    {
        if (isCollected) return;
        isCollected = true;
        if (refundCollect is not null)
        {
            GameEventManager.TriggerRewardCollectAnimationEvent(RewardType.BINGO_CREDIT, refundCollect, OnCollectDone);
        }
        var paid = PayRefund(Prefs, onlyWhenEligible: false);
        Log.Info($"Refunded {paid} credits");
        if (refundCollect is null) OnCollectDone();
        else StartCoroutine(CloseIfNoFlight());
    }

    /// <summary>Longest a flight takes to land; the popup closes by then even when no flight layer answered.</summary>
    public const float FLIGHT_TIMEOUT = 2f;

    private System.Collections.IEnumerator CloseIfNoFlight()
    {
        yield return new WaitForSeconds(FLIGHT_TIMEOUT);
        OnCollectDone();
    }

    /// <summary>The flight is over: the popup closes.</summary>
    public void OnCollectDone()
    {
        if (IsDestroyed) return;
        if (GetComponent<Popup>() is { } popup)
        {
            popup.Close();
            return;
        }

        GameEventManager.TriggerPopupCloseEvent(PopupType.RefundCredit);
        GameObject.Destroy(GameObject);
    }
}
