/*
 * Holds the fixed palette and sprite paths the Gallery is built with; its controller reuses Accent
 * and Ink to flash the click label.
 */
using engine.rendering;

namespace desktop.gallery;

/// <summary>The Gallery's colours and sprite keys, so the scene and its controller agree.</summary>
public static class GalleryStyle
{
    public static readonly Color Background = Color.FromHex("#1B2838");
    public static readonly Color Section = Color.FromHex("#24364B");
    public static readonly Color Accent = Color.FromHex("#F5A623");
    public static readonly Color AccentDark = Color.FromHex("#B36F00");
    public static readonly Color Ink = Color.FromHex("#F4F6FA");
    public static readonly Color Muted = Color.FromHex("#9FB3C8");
    /// <summary>
    /// Shares its value with Ink, but serves as a light surface. FieldInk, equal to Background, is
    /// the dark text for it and for the Accent button.
    /// </summary>
    public static readonly Color Field = Color.FromHex("#F4F6FA");
    public static readonly Color FieldInk = Color.FromHex("#1B2838");
    public static readonly Color Good = Color.FromHex("#4CD964");
    public static readonly Color Bad = Color.FromHex("#FF5A5F");

    public const string Circle = "sprites/ui/circle.png";
    public const string Ring = "sprites/ui/ring.png";
    public const string Star = "sprites/ui/star.png";
    public const string Pill = "sprites/ui/pill.png";
}
