/*
 * Builds the rating dialog as a prefab: a framed card with a row of stars, a message and three
 * buttons. The buttons call RateGamePopup, added to the same root, which stores the answer and
 * closes the dialog; the stars are plain icons with no listener.
 */
using System.Numerics;
using engine;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The rating prompt: five stars, Rate now, Maybe later and No thanks.</summary>
public static class RateGameTemplate
{
    public static readonly Vector2 CardSize = new(900f, 600f);

    public static Prefab Create() => new("RateGame", root =>
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.RateGame, CardSize, "ENJOYING BINGO?");
        var stars = Ui.Node(card.GameObject, "Stars", Anchor.Top, new Vector2(600f, 100f), new Vector2(0f, -130f));
        // Star i sits (i - 2) * 112 from the centre, so the five land at -224, -112, 0, 112 and
        // 224. With 96 wide stars that leaves gaps of 16 and a row of 544, inside the 600 wide
        // node.
        for (var i = 0; i < 5; i++) Ui.Icon(stars, "Star" + i, "sprites/ui/star.png", Anchor.Center, new Vector2(96f, 96f), Theme.Accent, new Vector2((i - 2) * 112f, 0f));
        Ui.Label(card.GameObject, "Message", "Tell others what you think: a rating helps a lot.", Anchor.Top, new Vector2(780f, 60f), Theme.FontSize.Body, Theme.CardInk, offset: new Vector2(0f, -250f));
        var popup = root.AddComponent<RateGamePopup>();
        var rate = Ui.Button(card.GameObject, "RateNow", "RATE NOW", Anchor.Bottom, new Vector2(380f, Theme.Size.ButtonHeight), ButtonStyle.Primary, new Vector2(0f, 150f));
        var later = Ui.Button(card.GameObject, "MayBeLater", "Maybe later", Anchor.Bottom, new Vector2(300f, Theme.Size.SmallButtonHeight), ButtonStyle.Quiet, new Vector2(-170f, Theme.Spacing.L));
        var never = Ui.Button(card.GameObject, "NoThanks", "No thanks", Anchor.Bottom, new Vector2(300f, Theme.Size.SmallButtonHeight), ButtonStyle.Quiet, new Vector2(170f, Theme.Spacing.L));
        rate.OnClick.AddListener(popup.RateNow);
        later.OnClick.AddListener(popup.MayBeLater);
        never.OnClick.AddListener(popup.NoThanks);
    });
}
