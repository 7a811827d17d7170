using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;

namespace veltrane.ui;

/// <summary>
/// Builds the game's screens from the theme: anchored nodes, panels, cards, labels, icons and buttons, so a screen's
/// code reads as its regions and never repeats colours or sizes.
/// </summary>
public static class Ui
{
    /// <summary>
    /// A child tied to its parent's rect. For a point anchor, <paramref name="size"/> is the size and the object's own
    /// matching point sits on the parent's (so Top hangs from the top edge); <paramref name="offset"/> moves it (y up).
    /// For a stretch, the stretched axis of <paramref name="size"/> is taken off the parent's span (0 is flush).
    /// </summary>
    public static GameObject Node(GameObject parent, string name, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var node = new GameObject(name, parent);
        Place(node, anchor, size, offset);
        return node;
    }

    /// <summary>Ties an existing object to its parent's rect; see <see cref="Node"/>.</summary>
    public static RectAnchor Place(GameObject node, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var (min, max) = Span(anchor);
        var pivot = PivotOf(anchor);
        var stretchX = max.X > min.X;
        var stretchY = max.Y > min.Y;
        var rect = node.GetComponent<RectAnchor>() ?? node.AddComponent<RectAnchor>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = new Vector2(stretchX ? -size.X : size.X, stretchY ? -size.Y : size.Y);
        rect.Offset = offset;
        return rect;
    }

    /// <summary>A plain or rounded panel.</summary>
    public static Image Panel(GameObject parent, string name, Anchor anchor, Vector2 size, Color color, float radius = Theme.Radius.M, Vector2 offset = default)
    {
        var node = Node(parent, name, anchor, size, offset);
        return node.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
        });
    }

    /// <summary>A raised rounded panel with a soft drop shadow: popups, tickets, HUD pieces.</summary>
    public static Image Card(GameObject parent, string name, Anchor anchor, Vector2 size, Color color, float radius = Theme.Radius.L, Vector2 offset = default)
    {
        var card = Panel(parent, name, anchor, size, color, radius, offset);
        card.ShadowColor = Theme.Shadow;
        card.ShadowOffset = new Vector2(0f, -Theme.Size.ShadowDrop);
        return card;
    }

    /// <summary>A text in the theme's fonts; bold by default, since casual games read at a glance.</summary>
    public static Text Label(
        GameObject parent,
        string name,
        string value,
        Anchor anchor,
        Vector2 size,
        float fontSize,
        Color color,
        string font = Theme.Font.Bold,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        Vector2 offset = default)
    {
        var node = Node(parent, name, anchor, size, offset);
        return node.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.Font = font;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A big title with a dark outline, readable over any background.</summary>
    public static Text Title(GameObject parent, string name, string value, Anchor anchor, Vector2 size, float fontSize = Theme.FontSize.Heading, Vector2 offset = default)
    {
        var text = Label(parent, name, value, anchor, size, fontSize, Theme.Text, Theme.Font.Black, TextAlignment.MiddleCenter, offset);
        text.OutlineColor = Theme.BackgroundDeep;
        text.OutlineWidth = 3f;
        return text;
    }

    /// <summary>The bingo-credit coin, the one picture of credits wherever they appear (the game-over counters' art).</summary>
    public static Image Coin(GameObject parent, string name, Anchor anchor, float size, Vector2 offset = default) =>
        Icon(parent, name, veltrane.tambola.GameItemSpriteHelper.BingoCredit, anchor, new Vector2(size), Color.White, offset);

    /// <summary>A sprite (tinted white art from tools/) at a fixed size.</summary>
    public static Image Icon(GameObject parent, string name, SpriteRef sprite, Anchor anchor, Vector2 size, Color color, Vector2 offset = default)
    {
        var node = Node(parent, name, anchor, size, offset);
        return node.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A full-size dimmer that also catches every press behind a popup.</summary>
    public static Image Scrim(GameObject parent, string name = "Scrim") =>
        Panel(parent, name, Anchor.Stretch, Vector2.Zero, Theme.Scrim, 0f);

    /// <summary>A chunky rounded button with a 3D lip, a label (its child "Label") and the click sound.</summary>
    public static Button Button(GameObject parent, string name, string label, Anchor anchor, Vector2 size, ButtonStyle style = ButtonStyle.Primary, Vector2 offset = default)
    {
        var (face, lip, ink) = Colors(style);
        var image = Panel(parent, name, anchor, size, face, MathF.Min(Theme.Radius.L, size.Y / 2f), offset);
        image.ShadowColor = lip;
        image.ShadowOffset = new Vector2(0f, -6f);
        var button = image.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.PunchScale = 0.08f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        image.GameObject.AddComponent<veltrane.tambola.ButtonClickSound>();
        var text = Label(image.GameObject, "Label", label, Anchor.Stretch, new Vector2(Theme.Spacing.M, 0f), MathF.Min(Theme.FontSize.Button, size.Y * 0.45f), ink, Theme.Font.Black);
        if (ink == Theme.Text)
        {
            text.OutlineColor = lip;
            text.OutlineWidth = 2f;
        }

        return button;
    }

    /// <summary>Face, lip and text colours of a button style.</summary>
    public static (Color Face, Color Lip, Color Ink) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Theme.Accent, Theme.AccentDark, Theme.TextDark),
        ButtonStyle.Secondary => (Theme.Secondary, Theme.SecondaryDark, Theme.Text),
        ButtonStyle.Positive => (Theme.Positive, Theme.PositiveDark, Theme.Text),
        ButtonStyle.Negative => (Theme.Negative, Theme.NegativeDark, Theme.Text),
        _ => (Theme.PanelLight, Theme.BackgroundDeep, Theme.Text),
    };

    private static (Vector2 Min, Vector2 Max) Span(Anchor anchor) => anchor switch
    {
        Anchor.Top => (new(0.5f, 1f), new(0.5f, 1f)),
        Anchor.Bottom => (new(0.5f, 0f), new(0.5f, 0f)),
        Anchor.Left => (new(0f, 0.5f), new(0f, 0.5f)),
        Anchor.Right => (new(1f, 0.5f), new(1f, 0.5f)),
        Anchor.TopLeft => (new(0f, 1f), new(0f, 1f)),
        Anchor.TopRight => (new(1f, 1f), new(1f, 1f)),
        Anchor.BottomLeft => (Vector2.Zero, Vector2.Zero),
        Anchor.BottomRight => (new(1f, 0f), new(1f, 0f)),
        Anchor.StretchTop => (new(0f, 1f), Vector2.One),
        Anchor.StretchBottom => (Vector2.Zero, new(1f, 0f)),
        Anchor.StretchLeft => (Vector2.Zero, new(0f, 1f)),
        Anchor.StretchRight => (new(1f, 0f), Vector2.One),
        Anchor.Stretch => (Vector2.Zero, Vector2.One),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };

    private static Vector2 PivotOf(Anchor anchor) => anchor switch
    {
        Anchor.Top or Anchor.StretchTop => new(0.5f, 1f),
        Anchor.Bottom or Anchor.StretchBottom => new(0.5f, 0f),
        Anchor.Left or Anchor.StretchLeft => new(0f, 0.5f),
        Anchor.Right or Anchor.StretchRight => new(1f, 0.5f),
        Anchor.TopLeft => new(0f, 1f),
        Anchor.TopRight => new(1f, 1f),
        Anchor.BottomLeft => Vector2.Zero,
        Anchor.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };
}
