/*
 * Tests the pause that AdsActivity keeps between rewarded videos, on a host whose clock starts at
 * a chosen UTC time. OpenMap acts as an app start: it replaces the host but keeps the data
 * directory, so stored times carry over. `hub` records both the triggered events and the
 * activity's answers. The pause length comes from the static RemoteConfigData.AdsRestrictionTime,
 * where 0.1 gives six minutes, so the unit is hours.
 */
using engine;
using helper.ads;
using veltrane.tambola;

namespace Game.Tests.Services;

/// <summary>The pause between rewarded videos, on the injected clock.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AdsPacingTests : StaticStateReset
{
    private static readonly DateTime TenOClock = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);
    private readonly List<string> hub = [];
    /// <summary>
    /// Null until a test opens a scene. Dispose uses it without a null check, so each test has to
    /// create a host.
    /// </summary>
    private HeadlessHost host = null!;
    private readonly string directory = Directory.CreateTempSubdirectory("ads-").FullName;

    public AdsPacingTests() => AdsEventManager.AddAdsEvent((p, t) => hub.Add(p + " " + t));

    public override void Dispose()
    {
        host.Dispose();
        Directory.Delete(directory, recursive: true);
        // The zero-pause test changes this static value, which would otherwise leak into later
        // tests.
        RemoteConfigData.AdsRestrictionTime = 0.1f;
        base.Dispose();
    }

    private AdsActivity OpenMap(DateTime utc)
    {
        // The earlier host is closed before a new one opens the same directory; on the first call
        // there is none.
        host?.Dispose();
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = directory, StartUtc = utc });
        AdsActivity? activity = null;
        host.Scenes.Register("Map", scene => activity = scene.CreateRoot("Ads").AddComponent<AdsActivity>());
        host.Scenes.LoadScene("Map");
        host.Step();
        return activity!;
    }

    [Fact]
    public void A_first_start_records_the_day_and_allows_videos_at_once()
    {
        var ads = OpenMap(TenOClock);

        Assert.True(host.Context.Prefs.HasKey(AdsActivity.AD_FIRST_OPEN_DAY));
        Assert.True(ads.IsAdReadyToLoad);
        Assert.Equal(string.Empty, ads.NextAdsTime);
        Assert.False(ads.IsWaiting);
    }

    [Fact]
    public void A_reward_at_ten_pauses_until_six_past_and_then_both_placements_load()
    {
        var ads = OpenMap(TenOClock);
        hub.Clear();
        // Opening the map has already run a frame, so the expected time is counted from here and
        // not from TenOClock.
        var earnedAt = host.Clock.UtcNow;

        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);

        Assert.Equal(earnedAt.AddMinutes(6), ads.NextAdsTimeUtc);
        // The placement that earned the reward gets no delay notice; the other one does.
        Assert.Equal(["FreeCredits RewardEarned", "SpinWheel AdsReloadDelayed"], hub);
        Assert.Equal("00:06:00", ads.NextAdsTime);
        // After 359 seconds nothing new may arrive. The further 1.1 seconds cross the 360-second
        // mark and release both placements.
        host.RunSeconds(6 * 60 - 1);
        Assert.Equal(2, hub.Count);
        host.RunSeconds(1.1);
        Assert.Equal(["FreeCredits ReadyToLoad", "SpinWheel ReadyToLoad"], hub.Skip(2));
    }

    [Fact]
    public void The_pause_survives_a_restart_and_across_midnight_as_an_absolute_time()
    {
        // A reward at 23:58 ends its pause at 00:04 the next day. The restart at 00:01 leaves
        // three minutes, which a stored time of day without its date would get wrong.
        var late = new DateTime(2024, 3, 5, 23, 58, 0, DateTimeKind.Utc);
        OpenMap(late);
        var earnedAt = host.Clock.UtcNow;
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.RewardEarned);

        var again = OpenMap(earnedAt.AddMinutes(3));
        Assert.Equal(earnedAt.AddMinutes(6), again.NextAdsTimeUtc);
        Assert.Equal("00:02:59", again.NextAdsTime); // one frame has run since the restart
        Assert.True(again.IsWaiting);
        hub.Clear();
        host.RunSeconds(3 * 60 + 0.1);
        Assert.Equal(["FreeCredits ReadyToLoad", "SpinWheel ReadyToLoad"], hub);
    }

    [Fact]
    public void A_zero_pause_makes_every_reward_reload_its_own_placement_at_once()
    {
        RemoteConfigData.AdsRestrictionTime = 0f;
        OpenMap(TenOClock);
        hub.Clear();

        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.RewardEarned);

        // No AdsReloadDelayed goes to FreeCredits here, and the reload needs no frame to run.
        Assert.Equal(["SpinWheel RewardEarned", "SpinWheel ReadyToLoad"], hub);
    }

    [Fact]
    public void Coming_back_after_the_pause_restarts_the_wait_at_zero_and_loads_at_the_next_frame()
    {
        var ads = OpenMap(TenOClock);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);
        hub.Clear();

        // Asleep for ten minutes: the wall clock moved, the frame loop did not.
        host.Clock.UtcNow = TenOClock.AddMinutes(10);
        // The pause ends at about 10:06 and the clock now says 10:10, so no wait is left and a
        // single step is enough.
        ads.OnApplicationPause(false);
        host.Step();

        Assert.Equal(["FreeCredits ReadyToLoad", "SpinWheel ReadyToLoad"], hub);
    }

    [Fact]
    public void Outside_the_map_the_pacing_timer_does_not_listen()
    {
        // Built by hand because OpenMap registers its scene as "Map", and the scene name is what
        // this test varies.
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = directory, StartUtc = TenOClock });
        AdsActivity? activity = null;
        host.Scenes.Register("Level", scene => activity = scene.CreateRoot("Ads").AddComponent<AdsActivity>());
        host.Scenes.LoadScene("Level");
        host.Step();

        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);

        // On the map this reward would start a pause; still being ready shows that the event was
        // not heard.
        Assert.True(activity!.IsAdReadyToLoad);
    }
}
