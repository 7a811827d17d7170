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
    /// Pays <see cref="SceneTransition.RefundAmount"/> into the profile's credits, clears the refund state so it is paid
    /// once only, and saves the profile at once; returns the amount paid.
    /// </summary>
    /// <param name="onlyWhenEligible">Pay only while <see cref="SceneTransition.IsEligibleForRefund"/> is set.</param>
    public static int PayRefund(bool onlyWhenEligible)
    {
        var amount = SceneTransition.RefundAmount;
        var pay = amount > 0 && (!onlyWhenEligible || SceneTransition.IsEligibleForRefund);
        // Cleared whether or not it pays: a reload that then falls back to the map must not refund again.
        SceneTransition.IsEligibleForRefund = false;
        SceneTransition.RefundAmount = 0;
        if (!pay) return 0;
        var profile = PlayerProfile.Instance;
        profile.UpdateBingoCredits(amount);
        profile.SaveUserData();
        return amount;
    }

    public override void OnEnable()
    {
        if (labelAmount is not null) labelAmount.Value = SceneTransition.RefundAmount.ToString(CultureInfo.InvariantCulture);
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
        var paid = PayRefund(onlyWhenEligible: false);
        Log.Info($"Refunded {paid} credits");
        if (refundCollect is null) OnCollectDone();
    }

    /// <summary>The flight is over: the popup closes.</summary>
    public void OnCollectDone()
    {
        if (IsDestroyed) return;
        GameEventManager.TriggerPopupCloseEvent(PopupType.RefundCredit);
        GameObject.Destroy(GameObject);
    }
}
