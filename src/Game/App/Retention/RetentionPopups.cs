using engine;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>
/// Where a scene gets the daily gifts, the spin wheel and the missions: one call per popup puts its launcher on an
/// object (a HUD button, with <c>launchOnClick</c>), and <see cref="BuildServices"/> adds what runs behind them.
/// </summary>
public static class RetentionPopups
{
    /// <summary>The calendar menu under the HUD menus; open it by setting it active (UIHud.dailyBonusMenu).</summary>
    public static GameObject DailyBonus(GameObject menus, RetentionData data) => DailyBonusTemplate.Build(menus, data);

    public static PopupLauncher SpinWheel(GameObject host, PopupHolder popups, RetentionData data, bool launchOnClick = false) =>
        DialogFrames.Launcher(host, SpinWheelTemplate.Create(data), popups, launchOnClick);

    public static PopupLauncher WelcomeBack(GameObject host, PopupHolder popups, RetentionData data) =>
        DialogFrames.Launcher(host, WelcomeBackTemplate.Create(data), popups);

    /// <summary>The missions popup; <see cref="PopupLauncher.LaunchTab"/> opens it on a tab (0 quests, 1 achievements).</summary>
    public static PopupLauncher Missions(GameObject host, PopupHolder popups, RetentionData data, bool launchOnClick = false) =>
        DialogFrames.Launcher(host, MissionsTemplate.Create(data), popups, launchOnClick);

    /// <summary>
    /// The free bonus: its popup launcher and, on the same object, <see cref="DailyFreeBonusLauncher"/>, which decides
    /// when it opens (call <c>DailyFreeBonusLauncher.Instance.Launch(true)</c> rather than the popup launcher directly).
    /// </summary>
    public static DailyFreeBonusLauncher DailyFreeBonus(GameObject host, PopupHolder popups, RetentionData data)
    {
        var launcher = DialogFrames.Launcher(host, DailyFreeBonusTemplate.Create(data), popups);
        return host.AddComponent<DailyFreeBonusLauncher>(l => l.popupLauncher = launcher);
    }

    /// <summary>
    /// The parts without a face, for a scene root: the counting of achievements and quests (map and level), and on the
    /// map the spin wheel's clock and the watch for midnight (the rewarded videos are the kept per-placement controllers of the boot).
    /// </summary>
    public static GameObject BuildServices(GameObject root, RetentionData data, bool isMap)
    {
        ArgumentNullException.ThrowIfNull(data);
        var services = new GameObject("Retention", root);
        services.AddComponent<AchievementController>(c => c.achievementItems = data.Achievements);
        services.AddComponent<DailyQuestController>(c => c.Quests = data.Quests.Quests);
        if (!isMap) return services;
        services.AddComponent<SpinWheelActivity>();
        services.AddComponent<CalendarDayWatcher>();
        return services;
    }
}
