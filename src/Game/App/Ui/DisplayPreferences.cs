using engine;
using engine.ui;

namespace veltrane.ui;

/// <summary>
/// The two display settings, kept in the preferences as 0 or 1: "colour_blind_safe" switches the theme's palette,
/// "larger_text" draws every text at 1.25 x. Both take effect the frame they change, wherever they were set from.
/// </summary>
public static class DisplayPreferences
{
    public const string COLOUR_BLIND_SAFE_KEY = "colour_blind_safe";
    public const string LARGER_TEXT_KEY = "larger_text";
    public const float LARGER_TEXT_SCALE = 1.25f;

    /// <summary>Applies the stored settings now and again whenever they change.</summary>
    public static void Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Apply(context);
        context.AddPreUpdateStage(() => Apply(context));
    }

    /// <summary>Reads both settings and applies them (cheap when nothing changed).</summary>
    public static void Apply(EngineContext context)
    {
        Theme.UseColourBlindSafe(context.Prefs.GetInt(COLOUR_BLIND_SAFE_KEY) == 1);
        UISystem.Of(context).TextScale = context.Prefs.GetInt(LARGER_TEXT_KEY) == 1 ? LARGER_TEXT_SCALE : 1f;
    }
}
