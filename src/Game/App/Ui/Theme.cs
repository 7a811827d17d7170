using System.Numerics;
using engine.rendering;

namespace veltrane.ui;

/// <summary>
/// The one look of the game: palette, fonts, type scale, spacing, corner radii and motion timings. Screens name
/// these (Theme.Accent, Theme.Spacing.M) so the whole game can be retuned here.
/// </summary>
public static class Theme
{
    // Night-sky violet behind everything, cream cards in front, warm gold for what the player should press.
    public static readonly Color Background = Color.FromHex("#2A1A5E");
    public static readonly Color BackgroundDeep = Color.FromHex("#180E3D");
    public static readonly Color BackgroundGlow = Color.FromHex("#4B2C99");
    public static readonly Color Panel = Color.FromHex("#3B2A85");
    public static readonly Color PanelLight = Color.FromHex("#5441B0");
    public static readonly Color PanelEdge = Color.FromHex("#7C68D6");
    public static readonly Color Card = Color.FromHex("#FFF8EC");
    public static readonly Color CardEdge = Color.FromHex("#E9DCC4");
    public static readonly Color CardInk = Color.FromHex("#2A1A5E");

    /// <summary>The face of a ticket cell, a shade under the card.</summary>
    public static readonly Color CardCell = Color.FromHex("#F6ECDA");
    public static readonly Color Accent = Color.FromHex("#FFB627");
    public static readonly Color AccentDark = Color.FromHex("#D9820A");
    public static readonly Color Secondary = Color.FromHex("#21C7D9");
    public static readonly Color SecondaryDark = Color.FromHex("#128FA0");
    public static readonly Color Positive = Color.FromHex("#3DDC84");
    public static readonly Color PositiveDark = Color.FromHex("#1FA35A");
    public static readonly Color Negative = Color.FromHex("#FF5A6E");
    public static readonly Color NegativeDark = Color.FromHex("#C2364A");

    /// <summary>The game's own colours for columns, daubs and hints.</summary>
    public static readonly Palette StandardPalette = new(
        Color.FromHex("#2F80ED"), Color.FromHex("#EB5757"), Color.FromHex("#9B51E0"), Color.FromHex("#27AE60"), Color.FromHex("#F2994A"),
        Color.FromHex("#FF3D9A"), Color.FromHex("#FFB627"));

    /// <summary>
    /// Colours that stay apart under protanopia, deuteranopia and tritanopia: the columns differ in lightness as well
    /// as hue (blue, vermilion, pink, green, yellow), the daub is a deep magenta and the hint ring a dark indigo, both
    /// far from the cream cell.
    /// </summary>
    public static readonly Palette ColourBlindSafePalette = new(
        Color.FromHex("#0058AD"), Color.FromHex("#D44100"), Color.FromHex("#CC79A7"), Color.FromHex("#249E6E"), Color.FromHex("#E8D300"),
        Color.FromHex("#C2185B"), Color.FromHex("#1A237E"));

    /// <summary>The palette in use.</summary>
    public static Palette Colours { get; private set; } = StandardPalette;

    /// <summary>Raised with the palette used before, when the palette changes.</summary>
    public static event Action<Palette>? PaletteChanged;

    /// <summary>Switches to the colour-blind-safe palette or back; what is on screen repaints at once.</summary>
    public static void UseColourBlindSafe(bool on)
    {
        var next = on ? ColourBlindSafePalette : StandardPalette;
        if (ReferenceEquals(next, Colours)) return;
        var previous = Colours;
        Colours = next;
        PaletteChanged?.Invoke(previous);
    }

    /// <summary>The round translucent daub mark.</summary>
    public static Color Daub => Colours.Daub;

    /// <summary>The ring round a called cell still to daub.</summary>
    public static Color Hint => Colours.Hint;

    /// <summary>The keyboard focus ring: bright enough over the violet sky and the cream cards alike.</summary>
    public static readonly Color Focus = Color.FromHex("#3FF0FF");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextMuted = Color.FromHex("#C9BEF0");
    public static readonly Color TextDark = Color.FromHex("#2A1A5E");
    public static readonly Color Shadow = new(0.05f, 0.02f, 0.15f, 0.45f);
    public static readonly Color Scrim = new(0.06f, 0.03f, 0.16f, 0.72f);

    /// <summary>Multiplies a full-screen backdrop picture down to the sky's depth, opaque, so nothing is drawn under it.</summary>
    public static readonly Color BackdropTint = new(0.42f, 0.38f, 0.66f, 1f);

    // Medals for the first three places; other ranks use Panel.
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Silver = Color.FromHex("#CFD8E6");
    public static readonly Color Bronze = Color.FromHex("#E0915A");

    // The ball of each column letter: B, I, N, G, O.
    public static Color BallB => Colours.BallB;
    public static Color BallI => Colours.BallI;
    public static Color BallN => Colours.BallN;
    public static Color BallG => Colours.BallG;
    public static Color BallO => Colours.BallO;

    /// <summary>The column letters in ticket order.</summary>
    public const string Letters = "BINGO";

    /// <summary>The colour of a ticket column or of a called ball's letter, 0 to 4 (B to O).</summary>
    public static Color BallColor(int column) => column switch
    {
        0 => BallB,
        1 => BallI,
        2 => BallN,
        3 => BallG,
        _ => BallO,
    };

    /// <summary>The column (0 for B .. 4 for O) of a ball number 1 to 75.</summary>
    public static int ColumnOf(int number) => Math.Clamp((number - 1) / 15, 0, 4);

    /// <summary>The medal colour of a winner's rank, or the plain panel colour past third place.</summary>
    public static Color RankColor(int rank) => rank switch
    {
        1 => Gold,
        2 => Silver,
        3 => Bronze,
        _ => PanelLight,
    };

    /// <summary>Font keys, paths under assets/.</summary>
    public static class Font
    {
        public const string Regular = "fonts/Lato-Regular.ttf";
        public const string Bold = "fonts/Lato-Bold.ttf";

        /// <summary>Heavy face for numbers, titles and buttons.</summary>
        public const string Black = "fonts/Lato-Black.ttf";

        /// <summary>The rounded face of the game's name.</summary>
        public const string Logo = "fonts/Comfortaa-Bold.ttf";
    }

    /// <summary>Text sizes in canvas units (the canvas is 1920 x 1080).</summary>
    public static class FontSize
    {
        public const float Caption = 22f;
        public const float Body = 28f;
        public const float Button = 34f;
        public const float Title = 44f;
        public const float Heading = 60f;
        public const float Display = 88f;
        public const float Huge = 132f;
    }

    /// <summary>Gaps and margins.</summary>
    public static class Spacing
    {
        public const float XS = 6f;
        public const float S = 12f;
        public const float M = 24f;
        public const float L = 40f;
        public const float XL = 64f;
    }

    /// <summary>Corner radii.</summary>
    public static class Radius
    {
        public const float S = 10f;
        public const float M = 18f;
        public const float L = 32f;
    }

    /// <summary>Standard sizes of controls.</summary>
    public static class Size
    {
        /// <summary>The canvas every scene lays out on.</summary>
        public static readonly Vector2 Canvas = new(1920f, 1080f);

        public const float ButtonHeight = 88f;
        public const float SmallButtonHeight = 64f;
        public const float IconButton = 84f;
        public const float HudBarHeight = 110f;
        public const float ShadowDrop = 8f;

        /// <summary>The keyboard focus ring's line and its gap around the focused control.</summary>
        public const float FocusRing = 5f;
        public const float FocusGap = 6f;
    }

    /// <summary>Motion timings in seconds.</summary>
    public static class Motion
    {
        public const float Fast = 0.15f;
        public const float Normal = 0.3f;
        public const float Slow = 0.6f;
        public const float PopupIn = 0.35f;
        public const float PopupOut = 0.2f;
        public const float ButtonPunch = 0.12f;
    }
}
