using System.Numerics;
using engine.rendering;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The match screen's art keys and proportions, drawn from the theme, so tickets, balls and panels are retuned in one place.</summary>
public static class MatchLook
{
    // Art made by tools/make_match_art.py; white where it is tinted when drawn.
    public static readonly SpriteRef BallSprite = "sprites/match/ball.png";
    public static readonly SpriteRef BallShine = "sprites/match/ball_shine.png";
    public static readonly SpriteRef DaubSprite = "sprites/match/daub.png";
    public static readonly SpriteRef StarSprite = "sprites/match/star.png";
    public static readonly SpriteRef RingSprite = "sprites/match/ring.png";
    public static readonly SpriteRef HeaderSprite = "sprites/match/card_header.png";
    public static readonly SpriteRef PanelSprite = "sprites/match/panel.png";
    public static readonly SpriteRef PuzzleSprite = "sprites/ui/puzzle.png";

    /// <summary>Seconds the puzzle piece takes to land on its ticket.</summary>
    public const float PuzzleLandTime = 0.5f;

    /// <summary>Border of the 9-slice panel art, in its pixels.</summary>
    public const float PanelSliceBorder = 40f;

    // Ticket card.
    public static readonly Vector2 TicketSize = new(580f, 800f);
    public const float CellSize = 100f;
    public const float CellGap = 8f;
    public const float HeaderHeight = 84f;
    public const float CardPadding = 24f;
    public static readonly Vector2 ClaimButtonSize = new(380f, 92f);
    public const float NumberFontSize = 54f;
    public const float HeaderFontSize = 60f;
    public const float CellRadius = 16f;
    public static readonly Color CellFace = Theme.CardCell;
    public static readonly Color CellEdge = Theme.CardEdge;

    /// <summary>The round translucent daub mark.</summary>
    public static Color DaubMark => DaubMarkOf(Theme.Colours);

    public static Color DaubMarkOf(Palette palette) => palette.Daub with { A = 0.78f };

    /// <summary>A daub the server refused.</summary>
    public static readonly Color WrongDaub = Theme.Negative with { A = 0.85f };
    public const float DaubSize = 88f;
    public const float DaubPunch = 0.25f;
    public const float DaubPunchTime = Theme.Motion.Normal;
    public const float ShakeTime = 0.4f;
    public const float ShakeStrength = 9f;

    // Balls.
    public const float BallSize = 104f;
    public const float BigBallSize = 200f;
    public const float BallLetterSize = 26f;
    public const float BallNumberSize = 44f;

    // Panels.
    public const float WinnerRowHeight = 64f;
    public const float PreviewScale = 0.3f;
    public const float PreviewSlotWidth = 200f;

    /// <summary>The ball colour of a column letter; anything but I, N, G, O takes B's.</summary>
    public static Color LetterColor(string? letter) => Theme.BallColor(LetterColumn(letter));

    /// <summary>0 to 4 for B to O; anything else is 0.</summary>
    public static int LetterColumn(string? letter) => letter switch
    {
        "I" => 1,
        "N" => 2,
        "G" => 3,
        "O" => 4,
        _ => 0,
    };
}
