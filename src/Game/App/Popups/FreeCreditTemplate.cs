/*
 * Wraps the free-credit offer in a prefab whose callback builds the card and connects it to
 * FreeCreditPopup. That component shares the root with the Popup, which it closes after paying;
 * asking for the video and paying are its work, not the template's.
 */
using System.Numerics;
using engine;
using engine.rendering;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The free-credit offer: the credits a video pays and the Watch button.</summary>
public static class FreeCreditTemplate
{
    public static readonly Vector2 CardSize = new(860f, 560f);

    public static Prefab Create() => new("FreeCredits", root =>
    {
        var (popup, card) = DialogFrames.Popup(root, PopupType.WatchVideo, CardSize, "FREE CREDITS");
        // Closes through Popup.Close, so the close is announced and the exit motion plays; nothing
        // is paid on this path.
        DialogFrames.CloseButton(card).OnClick.AddListener(popup.Close);
        Ui.Label(card.GameObject, "Message", "Watch a short video and the credits are yours.", Anchor.Top, new Vector2(760f, 60f), Theme.FontSize.Body, Theme.CardInk, offset: new Vector2(0f, -120f));
        var pill = Ui.Panel(card.GameObject, "Reward", Anchor.Center, new Vector2(340f, 120f), Theme.Panel, 60f, new Vector2(0f, -10f));
        var coin = Ui.Coin(pill.GameObject, "Coin", Anchor.Left, 100f, new Vector2(Theme.Spacing.S, 0f));
        var amount = Ui.Label(pill.GameObject, "Value", "0", Anchor.Stretch, new Vector2(130f, 0f), Theme.FontSize.Display, Theme.Text, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(50f, 0f));
        var watch = Ui.Button(card.GameObject, "Watch", "WATCH VIDEO", Anchor.Bottom, new Vector2(420f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        Ui.Icon(watch.GameObject, "Play", "sprites/shell/free_credits.png", Anchor.Left, new Vector2(56f, 56f), Theme.Text, new Vector2(Theme.Spacing.M, 0f));
        root.AddComponent<FreeCreditPopup>(f =>
        {
            // The coin is where the credits' flight starts. With it set, the popup waits for the
            // flight or its timeout before closing.
            f.reward = coin.Transform;
            // FreeCreditPopup.Start writes the configured amount here.
            f.labelReward = amount;
            f.btnShowAds = watch;
        });
    });
}
