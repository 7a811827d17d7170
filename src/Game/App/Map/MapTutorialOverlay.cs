/*
 * Builds the map tutorial's object tree under the given root and returns the controller that runs
 * it. Build creates the visible pieces first, then hands them to MapAddressableLoad and
 * MapTutorialController, so by the time the controller is wired every object it refers to exists.
 * The message cards, highlight, Start button and progress bar are each switched off as they are
 * made, and the overlay itself is switched off last. Nothing shows until the overlay and then the
 * single pieces are activated.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the map tutorial: a dimmed screen with a typed welcome, the let's-play step, the highlight and Start with its download bar.</summary>
public static class MapTutorialOverlay
{
    public const string WelcomeText = "Welcome to Lumbrava! Daub the numbers as the balls are called and be the first to shout BINGO.";
    public const string LetsPlayText = "Your first game is on us: two tickets, a private room, and a powerup to try.";

    /// <summary>Seconds between two typed characters on the map.</summary>
    public const float TypingDelay = 0.03f;

    public static MapTutorialController Build(GameObject root, MapItem? tutorialMap)
    {
        var overlay = Ui.Node(root, "MapTutorial", Anchor.Stretch, Vector2.Zero);
        var fader = overlay.AddComponent<CanvasGroup>();
        Ui.Scrim(overlay, "Dim");
        // Both cards are 190 high and share the centre anchor, so the offsets 190 and -20 put
        // their centres 210 apart and leave a gap of 20.
        var welcome = Message(overlay, "Welcome", WelcomeText, new Vector2(0f, 190f), typed: true);
        var letsPlay = Message(overlay, "LetsPlay", LetsPlayText, new Vector2(0f, -20f), typed: false);
        // A child of the second card, so it appears and hides with that card; the negative offset
        // hangs it below the card's bottom edge.
        var letsPlayButton = Ui.Button(letsPlay, "LetsPlayButton", "LET'S PLAY", Anchor.Bottom, new Vector2(380f, Theme.Size.ButtonHeight), ButtonStyle.Primary, new Vector2(0f, -Theme.Size.ButtonHeight - Theme.Spacing.M));

        // A glowing outline around where Start appears.
        var highlight = Ui.Panel(overlay, "Highlight", Anchor.Bottom, new Vector2(540f, 200f), Color.Clear, 100f, new Vector2(0f, 100f));
        highlight.BorderColor = Theme.Accent;
        highlight.BorderWidth = 10f;
        // The outline is 50 wider than Start on each side, so it must not take clicks itself.
        highlight.RaycastTarget = false;
        highlight.GameObject.SetActive(false);
        var start = Ui.Button(overlay, "StartGame", "START", Anchor.Bottom, new Vector2(440f, 120f), ButtonStyle.Positive, new Vector2(0f, 140f));
        start.GameObject.SetActive(false);

        var bar = Ui.Panel(overlay, "ProgressBar", Anchor.Bottom, new Vector2(620f, 44f), Theme.Panel, 22f, new Vector2(0f, 180f));
        var fill = Ui.Panel(bar.GameObject, "Bar", Anchor.Stretch, Vector2.Zero, Theme.Accent, 22f);
        // The fill grows sideways with FillAmount, and its start at 0 matches the "0%" label.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var text = Ui.Label(bar.GameObject, "Text", "0%", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.TextDark, Theme.Font.Black);
        bar.GameObject.SetActive(false);
        var load = overlay.AddComponent<MapAddressableLoad>(l =>
        {
            l.progressBar = bar.GameObject;
            l.progressFill = fill;
            l.progressText = text;
        });

        var controller = overlay.AddComponent<MapTutorialController>(c =>
        {
            c.fader = fader;
            c.welcomeMessage = welcome;
            c.letsPlayMessage = letsPlay;
            c.btnLetsPlay = letsPlayButton;
            c.btnStartGame = start;
            // The same button is passed twice, as a Button and as the object to switch on and off.
            c.startGameButton = start.GameObject;
            c.highlight = highlight.GameObject;
            c.tutorialMap = tutorialMap;
            c.addressableLoad = load;
        });
        overlay.SetActive(false);
        return controller;
    }

    private static GameObject Message(GameObject parent, string name, string text, Vector2 offset, bool typed)
    {
        var card = Ui.Card(parent, name, Anchor.Center, new Vector2(1100f, 190f), Theme.Card, Theme.Radius.L, offset);
        card.BorderColor = Theme.Accent;
        card.BorderWidth = 4f;
        var label = Ui.Label(card.GameObject, "Text", text, Anchor.Stretch, new Vector2(Theme.Spacing.XL, Theme.Spacing.M), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black);
        // At 0.03 seconds a character, the 94 characters of the welcome take about 2.8 seconds.
        if (typed) label.GameObject.AddComponent<TutorialText>(t => t.delay = TypingDelay);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}
