using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the level's tutorial screens: the start of the tutorial match and the pointer at the first charged powerup.</summary>
public static class LevelTutorial
{
    public const string TicketSelectText = "Your first game! We will buy two tickets for you in a room of your own. Daub the numbers as they are called.";

    public static TutorialManager Build(GameObject root, Transform? powerupButton)
    {
        var node = Ui.Node(root, "Tutorial", Anchor.Stretch, Vector2.Zero);
        var select = BuildTicketSelect(node);
        var powerup = BuildPowerup(node, powerupButton);
        return node.AddComponent<TutorialManager>(m =>
        {
            m.tutorialController = select.GameObject;
            m.powerupTutorial = powerup.GameObject;
        });
    }

    private static TicketSelectTutorialController BuildTicketSelect(GameObject parent)
    {
        var screen = Ui.Node(parent, "TicketSelect", Anchor.Stretch, Vector2.Zero);
        var fader = screen.AddComponent<CanvasGroup>();
        Ui.Scrim(screen, "Dim");
        var card = Ui.Card(screen, "Card", Anchor.Center, new Vector2(1000f, 460f), Theme.Card);
        card.BorderColor = Theme.Accent;
        card.BorderWidth = 4f;
        // Ink on the cream card: the white outlined title is for the dark panels.
        Ui.Label(card.GameObject, "Heading", "LET'S PLAY!", Anchor.Top, new Vector2(900f, 90f), Theme.FontSize.Heading, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -Theme.Spacing.M));
        Ui.Label(card.GameObject, "Text", TicketSelectText, Anchor.Stretch, new Vector2(Theme.Spacing.XL * 2, 200f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, 10f));
        var start = Ui.Button(card.GameObject, "StartGame", "START GAME", Anchor.Bottom, new Vector2(420f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        var controller = screen.AddComponent<TicketSelectTutorialController>(c =>
        {
            c.fader = fader;
            c.btnStartGame = start;
            c.startGameButton = start.GameObject;
        });
        screen.SetActive(false);
        return controller;
    }

    private static readonly Vector2 PowerupBubbleSize = new(660f, 84f);
    private static readonly Vector2 PowerupBubbleOffset = new(480f, -40f);
    private static readonly Vector2 PowerupRingSize = new(250f, 140f);

    private static PowerupTutorial BuildPowerup(GameObject parent, Transform? powerupButton)
    {
        var screen = Ui.Node(parent, "PowerupTutorial", Anchor.Stretch, Vector2.Zero);
        var fader = screen.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        // A plain object, not anchored: the tutorial moves it onto the powerup button when it opens.
        var pointer = new GameObject("Pointer", screen);
        pointer.Transform.Size = new Vector2(520f, 200f);
        // The bubble sits to the right of USE in the strip under the tickets, clear of their cells and of the
        // bingos-left panel above; the ring hugs the button so the window's bottom edge does not cut it.
        var bubble = Ui.Card(pointer, "Bubble", Anchor.Center, PowerupBubbleSize, Theme.Card, Theme.Radius.L, PowerupBubbleOffset);
        bubble.BorderColor = Theme.Accent;
        bubble.BorderWidth = 4f;
        Ui.Label(bubble.GameObject, "Text", "Your powerup is ready! Tap USE to fire it.", Anchor.Stretch, new Vector2(Theme.Spacing.M, 0f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Black);
        Ui.Icon(pointer, "Ring", "sprites/ui/ring.png", Anchor.Center, PowerupRingSize, Theme.Accent);
        var controller = screen.AddComponent<PowerupTutorial>(p =>
        {
            p.fader = fader;
            p.powerupTransform = powerupButton;
        });
        screen.SetActive(false);
        return controller;
    }
}
