/*
 * Checks the two ways an owed refund reaches the player: the Collect action of the MatchRefund
 * popup and the static PayRefund. Both take the amount from the preferences, raise the credit,
 * save the user and clear the refund state in SceneTransition. Saves, reward flights and popup
 * closings go into one list, so the tests can also check their order.
 */
using engine;
using engine.ui;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Server;

[Collection(StaticStateCollection.Name)]
public sealed class MatchRefundTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];
    /// <summary>
    /// Holds the callback of the reward animation, so the test itself decides when the flight
    /// lands.
    /// </summary>
    private Action? flightDone;

    public MatchRefundTests()
    {
        PlayerProfile.ResetForTests();
        PlayerProfile.Instance.userData = new UserData { UserId = "u1" };
        PlayerProfile.Instance.BingoCredit = 100;
        CloudEventManager.AddUpdateUserEvent((_, _) => events.Add("saved"));
        GameEventManager.AddRewardCollectAnimationEvent((type, _, done) =>
        {
            events.Add("flight " + type);
            flightDone = done;
        });
        GameEventManager.AddPopupCloseEvent(type => events.Add("closed " + type));
    }

    public override void Dispose()
    {
        host.Dispose();
        PlayerProfile.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Collecting_shows_the_amount_pays_it_once_saves_and_closes_when_the_flight_lands()
    {
        // SceneTransition.RefundAmount is left unset, so a label of 45 must come from the stored
        // debt.
        host.Context.Prefs.SetInt(RefundLedger.PREF_REFUND_OWED, 45);
        SceneTransition.IsEligibleForRefund = true;
        var popup = new GameObject("Refund", host.Context);
        var label = new GameObject("Amount", popup).AddComponent<Text>();
        var refund = popup.AddComponent<MatchRefund>(r =>
        {
            r.refundCollect = label.Transform;
            r.labelAmount = label;
        });
        host.Step();
        Assert.Equal("45", label.Value);

        refund.Collect();
        // A second press before the flight lands must change nothing: the credit stays at 100 + 45
        // = 145, with one flight and one save.
        refund.Collect();
        Assert.Equal(145, PlayerProfile.Instance.BingoCredit);
        Assert.Equal(145, PlayerProfile.Instance.userData!.BingoCredit);
        Assert.Equal(["flight BINGO_CREDIT", "saved"], events);
        Assert.False(SceneTransition.IsEligibleForRefund);
        Assert.Equal(0, SceneTransition.RefundAmount);

        // Landing closes the popup; the step after it lets the destruction take effect.
        flightDone!();
        host.Step();
        Assert.Equal(0, RefundLedger.Owed(host.Context.Prefs));
        Assert.Equal("closed RefundCredit", events[^1]);
        Assert.True(popup.IsDestroyed);
    }

    /// <summary>
    /// With 30 owed and a credit of 100, an eligible-only call pays 30 or nothing depending on the
    /// flag, while an unconditional call ignores the flag. The state in SceneTransition is cleared
    /// even when nothing is paid, and a save happens only with a payment.
    /// </summary>
    [Theory]
    [InlineData(true, true, 30)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 30)]
    public void A_refund_pays_only_what_is_owed_and_clears_the_state(bool onlyWhenEligible, bool eligible, int paid)
    {
        host.Context.Prefs.SetInt(RefundLedger.PREF_REFUND_OWED, 30);
        SceneTransition.RefundAmount = 30;
        SceneTransition.IsEligibleForRefund = eligible;

        Assert.Equal(paid, MatchRefund.PayRefund(host.Context.Prefs, onlyWhenEligible));
        Assert.Equal(100 + paid, PlayerProfile.Instance.BingoCredit);
        Assert.Equal((0, false), (SceneTransition.RefundAmount, SceneTransition.IsEligibleForRefund));
        Assert.Equal(paid > 0 ? ["saved"] : [], events);
    }
}
