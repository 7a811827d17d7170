/*
 * Checks that an AdsController answers ad events for its own placement and leaves other placements
 * alone. The constructor adds a recorder to the static AdsEventManager, so `hub` holds the events
 * a test triggers and those the controller sends back, in one ordered list. A test builds the
 * controller, steps the host so that it is started, then triggers events and compares the record.
 */
using engine;
using helper.ads;

namespace Game.Tests.Services;

[Collection(StaticStateCollection.Name)]
public sealed class AdsControllerTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly List<string> hub = [];

    public AdsControllerTests() => AdsEventManager.AddAdsEvent((p, t) => hub.Add(p + " " + t));

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_placement_loads_when_told_and_passes_show_requests_and_answers_for_itself_only()
    {
        var video = new ScriptedRewardedVideo();
        new GameObject("Ads", host.Context).AddComponent<AdsController>(c =>
        {
            c.adsPlacementType = AdsPlacementType.SpinWheel;
            c.video = video;
        });
        host.Step();
        Assert.Empty(video.LoadRequests);
        // The foreign placement is triggered first; if it reached the video, LoadRequests would
        // hold two entries.
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ReadyToLoad);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.ReadyToLoad);
        Assert.Equal([AdsPlacementType.SpinWheel], video.LoadRequests);
        // Drops the two ReadyToLoad entries so that the final comparison starts at the load
        // answers.
        hub.Clear();

        video.FinishLoad(AdsPlacementType.FreeCredits);
        video.FinishLoad(AdsPlacementType.SpinWheel);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ShowAds);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.ShowAds);

        Assert.Equal([AdsPlacementType.SpinWheel], video.ShowRequests);
        // The FreeCredits load leaves no AdsLoaded, and its ShowAds is only the test's own
        // trigger. The SpinWheel request is followed by the reward and the close.
        Assert.Equal(["SpinWheel AdsLoaded", "FreeCredits ShowAds", "SpinWheel ShowAds", "SpinWheel RewardEarned", "SpinWheel AdsClosed"], hub);
    }

    [Fact]
    public void Without_a_platform_video_nothing_ever_loads_and_a_show_only_closes()
    {
        new GameObject("Ads", host.Context).AddComponent<AdsController>(c => c.adsPlacementType = AdsPlacementType.FreeCredits);
        host.Step();
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ReadyToLoad);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ShowAds);

        // The first two entries are the test's triggers. AdsClosed is the controller's answer,
        // with no AdsLoaded or RewardEarned before it.
        Assert.Equal(["FreeCredits ReadyToLoad", "FreeCredits ShowAds", "FreeCredits AdsClosed"], hub);
        Assert.Contains(host.LogSink.Entries, e => e.Message.Contains(NoRewardedVideo.NO_VIDEO, StringComparison.Ordinal));
    }

    [Fact]
    public void A_placement_kept_across_scenes_never_carries_the_scene_it_was_built_in()
    {
        host.Scenes.Register("Map", scene =>
        {
            var map = scene.CreateRoot("Map");
            new GameObject("Ads", map).AddComponent<AdsController>(c => c.adsPlacementType = AdsPlacementType.FreeCredits);
            AdsController.EnsurePlacements(scene, AdsPlacementType.SpinWheel);
        });
        host.Scenes.Register("Level", _ => { });
        host.Scenes.LoadScene("Map");
        host.RunFrames(2);
        host.Scenes.LoadScene("Level");
        host.RunFrames(2);

        // The SpinWheel placement came from EnsurePlacements during the Map build, yet outlives
        // the Map root.
        Assert.Null(host.Scenes.Find("Map"));
        Assert.NotNull(host.Scenes.Find("AdsSpinWheel"));
    }
}
