using System.Numerics;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Where the level's regions sit on the 1920 x 1080 canvas: a HUD bar on top, a column on the left, the tickets on the right.</summary>
public static class LevelLayout
{
    public const float Margin = Theme.Spacing.M;

    public const float LeftColumnWidth = 470f;

    public const float BallCallerHeight = 300f;

    public const float PowerupHeight = 190f;

    /// <summary>The left column and the ticket area, under the HUD bar with a margin all round.</summary>
    public static readonly Vector2 BodyInset = new(Margin * 2f, Theme.Size.HudBarHeight + (Margin * 2f));

    public static readonly Vector2 LobbyCardSize = new(960f, 700f);

    /// <summary>The round-over badge: a ribbon over the top of the tickets, so the BINGO! and place banners in their middle still read.</summary>
    public static readonly Vector2 RoundOverSize = new(640f, 150f);

    public static readonly Vector2 RoundOverOffset = new(0f, -(Theme.Size.HudBarHeight + (Margin / 2f)));

    public static readonly Vector2 BlockingCardSize = new(620f, 200f);
}
