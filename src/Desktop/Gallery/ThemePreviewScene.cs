/*
 * Builds a still page of theme samples: a HUD bar, a card with one button per style, the type
 * scale and five numbered balls. Build lays everything out in one pass from Theme values, leaving
 * only the text column to TypeScale, and attaches no handlers to the buttons. Numbers are
 * formatted with the invariant culture, so the page reads the same on every machine.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace desktop.gallery;

/// <summary>Shows the game's theme: cards, buttons of each style and the type scale.</summary>
public static class ThemePreviewScene
{
    public const string Name = "Theme";

    public static void Register(EngineContext context) => context.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = Ui.CanvasRoot(scene, "Theme");
        root.AddComponent<Image>(i => { i.Color = Theme.Background; i.RaycastTarget = false; });
        var bar = Ui.Panel(root, "HudBar", Anchor.StretchTop, new Vector2(0, Theme.Size.HudBarHeight), Theme.BackgroundDeep, 0);
        Ui.Title(bar.GameObject, "Title", "BINGO", Anchor.Left, new Vector2(400, 90), Theme.FontSize.Heading, new Vector2(Theme.Spacing.L, 0));
        var card = Ui.Card(root, "Card", Anchor.Center, new Vector2(900, 520), Theme.Card, offset: new Vector2(-200, 0));
        card.BorderWidth = 4;
        card.BorderColor = Theme.CardEdge;
        Ui.Label(card.GameObject, "Heading", "Buy tickets", Anchor.Top, new Vector2(800, 80), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0, -Theme.Spacing.M));
        var styles = new[] { ButtonStyle.Primary, ButtonStyle.Secondary, ButtonStyle.Positive, ButtonStyle.Negative, ButtonStyle.Quiet };
        for (var i = 0; i < styles.Length; i++)
        {
            // Even indexes go left and odd ones right, with integer division giving the row: index
            // 3 lands at x 200, y -260, and index 4 sits alone on the left at y -380.
            Ui.Button(card.GameObject, styles[i].ToString(), styles[i].ToString(), Anchor.Top, new Vector2(380, Theme.Size.ButtonHeight), styles[i], new Vector2(i % 2 == 0 ? -200 : 200, -140 - (i / 2 * 120)));
        }

        TypeScale(root);

        for (var c = 0; c < 5; c++)
        {
            // A radius of 55 is half the side of 110, which makes the square panel a circle; steps
            // of 130 leave gaps of 20.
            var ball = Ui.Panel(root, "Ball" + c, Anchor.BottomLeft, new Vector2(110, 110), Theme.BallColor(c), 55, new Vector2(Theme.Spacing.L + (c * 130), Theme.Spacing.L));
            ball.ShadowColor = Theme.Shadow;
            // The numbers come out as 7, 22, 37, 52 and 67, one from each run of fifteen.
            Ui.Label(ball.GameObject, "Number", Theme.Letters[c] + (c * 15 + 7).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Stretch, Vector2.Zero, Theme.FontSize.Title, Theme.Text, Theme.Font.Black);
        }
    }

    // The type scale, one line a size, largest first, beside the card.
    private static void TypeScale(GameObject root)
    {
        // Lines appear in array order, since nothing sorts them by size.
        var sizes = new (string Name, float Size)[]
        {
            ("Display", Theme.FontSize.Display), ("Heading", Theme.FontSize.Heading), ("Title", Theme.FontSize.Title),
            ("Button", Theme.FontSize.Button), ("Body", Theme.FontSize.Body), ("Caption", Theme.FontSize.Caption),
        };
        var column = Ui.Node(root, "TypeScale", Anchor.Right, new Vector2(480, 520), new Vector2(-Theme.Spacing.L, 0));
        var y = 0f;
        foreach (var (name, size) in sizes)
        {
            var label = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {size:0}");
            Ui.Label(column, name, label, Anchor.TopLeft, new Vector2(480, size * 1.3f), size, Theme.Text, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(0, -y));
            // Each line takes 1.3 times its font size plus the small spacing, so a size of 100
            // moves the next one down by 130 and that gap.
            y += (size * 1.3f) + Theme.Spacing.S;
        }
    }
}
