using engine;

namespace veltrane.tambola;

/// <summary>Puts the daily gifts, the spin wheel and the missions into a map scene: their dialogs, launchers and services.</summary>
public static class RetentionMap
{
    /// <summary>The calendar goes under the HUD menus <paramref name="menus"/>, the popups under <paramref name="popups"/>.</summary>
    public static RetentionLaunchers Build(GameObject root, GameObject menus, PopupHolder popups, RetentionData data)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(popups);
        var services = RetentionPopups.BuildServices(root, data, isMap: true);
        var calendar = RetentionPopups.DailyBonus(menus, data);
        var launchers = new GameObject("RetentionLaunchers", services);
        return new RetentionLaunchers(
            calendar,
            RetentionPopups.SpinWheel(new GameObject("SpinWheel", launchers), popups, data),
            RetentionPopups.Missions(new GameObject("Missions", launchers), popups, data),
            RetentionPopups.WelcomeBack(new GameObject("WelcomeBack", launchers), popups, data),
            RetentionPopups.DailyFreeBonus(new GameObject("DailyFreeBonus", launchers), popups, data));
    }
}
