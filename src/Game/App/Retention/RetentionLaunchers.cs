using engine;

namespace veltrane.tambola;

/// <summary>The openers of a map's retention dialogs, for the HUD buttons and the map's entry sequence.</summary>
public sealed record RetentionLaunchers(
    GameObject DailyBonusMenu,
    PopupLauncher SpinWheel,
    PopupLauncher Missions,
    PopupLauncher WelcomeBack,
    DailyFreeBonusLauncher FreeBonus);
