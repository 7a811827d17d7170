using engine;

namespace veltrane.tambola;

/// <summary>
/// Moves the profile's day count on when local midnight passes during a visit of the map, so the HUD's calendar
/// button and its countdown offer the new day's gift without a restart.
/// </summary>
public sealed class CalendarDayWatcher : Component
{
    public override void Update()
    {
        var profile = PlayerProfile.Instance;
        if (!profile.IsGameLoaded || profile.userData is null) return;
        if (profile.AdvanceDay()) GameEventManager.TriggerUpdateProfileEvent();
    }
}
