/*
 * Builds the refund dialog as a prefab: a card with a message, a pill holding a coin and an
 * amount, and the Collect button. MatchRefund on the root receives the coin and the label, and its
 * Collect runs on the button's click.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The refund popup: the credits of a match the player left early, and the Collect button that sends them to the bar.</summary>
public static class RefundPopupTemplate
{
    public static readonly Vector2 CardSize = new(860f, 560f);

    public static Prefab Create() => new("RefundCredit", Build);

    private static void Build(GameObject root)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.RefundCredit, CardSize, "CREDITS BACK");
        Ui.Label(card.GameObject, "Message", "You left the match early, so your tickets are on us.", Anchor.Top, new Vector2(740f, 90f), Theme.FontSize.Body, Theme.CardInk, offset: new Vector2(0f, -120f));
        // The corner radius of 60 is half the height of 120, which gives the pill fully round
        // ends; change the two together.
        var pill = Ui.Panel(card.GameObject, "Amount", Anchor.Center, new Vector2(360f, 120f), Theme.Panel, 60f, new Vector2(0f, -10f));
        var coin = Ui.Coin(pill.GameObject, "Coin", Anchor.Left, 100f, new Vector2(Theme.Spacing.S, 0f));
        var amount = Ui.Label(pill.GameObject, "Value", "0", Anchor.Stretch, new Vector2(130f, 0f), Theme.FontSize.Display, Theme.Text, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(50f, 0f));
        var collect = Ui.Button(card.GameObject, "Collect", "COLLECT", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        var refund = root.AddComponent<MatchRefund>(r =>
        {
            // MatchRefund gets its parts only here, so a renamed or moved node needs no change
            // there.
            r.refundCollect = coin.Transform;
            r.labelAmount = amount;
        });
        collect.OnClick.AddListener(refund.Collect);
    }
}
