/*
 * Runs the dialogs on a bare HeadlessHost: the constructor resets the static configuration, gives
 * the shared profile a user with 100 credits, subscribes the recorders and builds a popup holder.
 * Tests open a template through Open or a launcher, then press buttons or raise the ad and popup
 * events that drive it. Results are read from the profile, from events and saves, and from the
 * host's platform, which records quit requests and opened pages.
 */
using System.Numerics;
using engine;
using engine.ui;
using helper.ads;
using helper.firebase;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Popups;

/// <summary>The small dialogs of the shell: free credits for a video, the review request and rating prompt, the exit dialog.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ShellPopupsTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Holds analytics names and popup closes in one list, the latter with the prefix closed, so
    /// both can be searched by text.
    /// </summary>
    private readonly List<string> events = [];
    private readonly GameObject root;
    private readonly PopupHolder holder;
    private int saves;

    public ShellPopupsTests()
    {
        RemoteConfigData.ResetForTests();
        PlayerProfile.Instance.Attach(host.Context);
        PlayerProfile.Instance.userData = new UserData { UserId = "u1" };
        PlayerProfile.Instance.BingoCredit = 100;
        CloudEventManager.AddUpdateUserEvent((_, _) => saves++);
        CloudEventManager.AddLogCustomEvent((name, _) => events.Add(name));
        GameEventManager.AddPopupCloseEvent(type => events.Add("closed " + type));
        root = Ui.CanvasRoot(host.Scenes.ActiveScene, "Root");
        holder = DialogFrames.BuildPopupHolder(root);
    }

    public override void Dispose()
    {
        host.Dispose();
        RemoteConfigData.ResetForTests();
        base.Dispose();
    }

    private GameObject Open(Prefab template)
    {
        var popup = DialogFrames.Launcher(new GameObject(template.Name + "Launcher", root), template, holder).LaunchP()!.GameObject;
        host.RunSeconds(0.5);
        return popup;
    }

    private static void Video(AdsEventType type) => AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, type);

    [Fact]
    public void A_video_closed_without_its_reward_disables_the_button_and_grants_nothing()
    {
        var popup = Open(FreeCreditTemplate.Create());
        var shown = new List<AdsEventType>();
        AdsEventManager.AddAdsEvent((_, type) => shown.Add(type));
        var watch = popup.Find("Card/Watch")!.GetComponent<Button>()!;
        watch.Press();
        Video(AdsEventType.AdsClosed);
        host.Step();

        Assert.Contains(AdsEventType.ShowAds, shown);
        Assert.False(watch.Interactable);
        Assert.Equal((100, 0), (PlayerProfile.Instance.BingoCredit, saves));
        Assert.DoesNotContain("VideoAdsFreeCredit", events);
    }

    [Fact]
    public void A_rewarded_video_pays_the_credits_once_saves_them_and_closes_when_they_land()
    {
        var popup = Open(FreeCreditTemplate.Create());
        Assert.Equal("40", popup.Find("Card/Reward/Value")!.GetComponent<Text>()!.Value);
        // Keeps the animation's completion callback instead of running it, so the test decides
        // when the credits land; the popup closes after that call.
        Action? landed = null;
        GameEventManager.AddRewardCollectAnimationEvent((type, _, done) => landed = done);

        // The reward event arrives twice within a step and again after it, followed by a close,
        // yet 40 is paid once: 100 becomes 140 in the profile and in its record, with one save.
        Video(AdsEventType.RewardEarned);
        Video(AdsEventType.RewardEarned);
        host.Step();
        Video(AdsEventType.RewardEarned);
        Video(AdsEventType.AdsClosed);
        host.Step();

        Assert.Equal((140, 140, 1), (PlayerProfile.Instance.BingoCredit, PlayerProfile.Instance.userData!.BingoCredit, saves));
        Assert.Single(events, e => e == "VideoAdsFreeCredit");
        landed!();
        host.RunSeconds(0.5);
        Assert.Contains("closed WatchVideo", events);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Closing_the_shop_with_a_video_loaded_offers_free_credits()
    {
        var offered = DialogFrames.Launcher(new GameObject("Offer", root), FreeCreditTemplate.Create(), holder);
        offered.GameObject.AddComponent<OfferPopupLauncher>(o => o.freeCreditPopupLauncher = offered);
        host.Step();
        GameEventManager.TriggerPopupCloseEvent(PopupType.Shop);
        // Waits past the offer delay to show that nothing opens while no video has been loaded;
        // the same wait after AdsLoaded does bring the offer.
        host.RunSeconds(OfferPopupLauncher.OFFER_DELAY + 0.1);
        Assert.Null(offered.Popup);

        Video(AdsEventType.AdsLoaded);
        GameEventManager.TriggerPopupCloseEvent(PopupType.Shop);
        host.RunSeconds(OfferPopupLauncher.OFFER_DELAY + 0.1);
        Assert.NotNull(offered.Popup);
        Assert.Contains("OpenFreeCreditsFromShop", events);
    }

    /// <summary>
    /// works is the answer to both review calls, and Requests counts how often a review was asked
    /// for.
    /// </summary>
    private sealed class Review(bool works) : IInAppReview
    {
        public int Requests { get; private set; }

        public bool RequestReviewFlow()
        {
            Requests++;
            return works;
        }

        public bool LaunchReviewFlow() => works;
    }

    /// <summary>
    /// Puts the RatePopupLauncher on the same object as the rating prompt's launcher. The step
    /// gives the new component a frame before a test raises the close event it reacts to.
    /// </summary>
    private (RatePopupLauncher Launcher, Review Review) RateLauncher(bool works)
    {
        var review = new Review(works);
        var prompt = DialogFrames.Launcher(new GameObject("Rate", root), RateGameTemplate.Create(), holder);
        var launcher = prompt.GameObject.AddComponent<RatePopupLauncher>(r =>
        {
            r.review = review;
            r.rateGamePopupLauncher = prompt;
        });
        host.Step();
        return (launcher, review);
    }

    /// <summary>
    /// Values are mark, bingos, review result, expected requests and the mark afterwards. With mark
    /// 10, nine bingos ask for nothing; ten ask once and move the mark to 18, eight past the total.
    /// Marks of -1 and 0 ask for nothing and stay as they are, even with 50 and 30 bingos.
    /// </summary>
    [Theory]
    [InlineData(-1, 50, true, 0, -1)]
    [InlineData(10, 9, true, 0, 10)]
    [InlineData(10, 10, true, 1, 18)]
    [InlineData(0, 30, true, 0, 0)]
    public void After_a_spin_the_review_is_asked_for_once_the_bingos_reach_the_mark_and_never_at_minus_one(int mark, int bingos, bool works, int requests, int markAfter)
    {
        host.Context.Prefs.SetInt(RateGamePopup.RATE_POPUP_AFTER_BINGOS, mark);
        PlayerProfile.Instance.TotalBingos = bingos;
        var (_, review) = RateLauncher(works);

        GameEventManager.TriggerPopupCloseEvent(PopupType.SpinWheel);

        Assert.Equal(requests, review.Requests);
        Assert.Equal(markAfter, host.Context.Prefs.GetInt(RateGamePopup.RATE_POPUP_AFTER_BINGOS, 0));
    }

    /// <summary>
    /// The player has twelve bingos: MayBeLater sets the mark to 20, eight further on, while the
    /// other two answers set -1, which ends the asking.
    /// </summary>
    [Theory]
    [InlineData("RateNow", -1, "rate_now")]
    [InlineData("MayBeLater", 20, "rate_may_be_latter")]
    [InlineData("NoThanks", -1, "rate_no_thanks")]
    public void On_the_desktop_a_failed_review_opens_the_prompt_whose_answer_moves_the_mark(string answer, int markAfter, string analytics)
    {
        PlayerProfile.Instance.TotalBingos = 12;
        var (launcher, _) = RateLauncher(works: false);
        GameEventManager.TriggerPopupCloseEvent(PopupType.SpinWheel);
        host.RunSeconds(0.5);
        // Showing the prompt alone must not move the mark; the configured value is also the
        // fallback, so a key not yet written passes as well.
        Assert.Equal(RemoteConfigData.RateAfterBingos, host.Context.Prefs.GetInt(RateGamePopup.RATE_POPUP_AFTER_BINGOS, RemoteConfigData.RateAfterBingos));

        holder.GameObject.Find("RateGame/Card/" + answer)!.GetComponent<Button>()!.Press();
        host.RunSeconds(0.5);

        Assert.Equal(markAfter, host.Context.Prefs.GetInt(RateGamePopup.RATE_POPUP_AFTER_BINGOS, 0));
        Assert.Contains(analytics, events);
        Assert.Contains("closed RateGame", events);
        Assert.Equal(answer == "RateNow", host.Platform.OpenedUrls.Count == 1);
        // IsReviewDue runs for each answer, but its result matters where the mark is -1, and there
        // it must be false.
        Assert.False(launcher.IsReviewDue() && markAfter == -1);
    }

    [Fact]
    public void The_exit_dialog_quits_on_exit_and_stays_on_stay()
    {
        var popup = Open(ExitGameTemplate.Create());
        popup.Find("Card/Stay")!.GetComponent<Button>()!.Press();
        host.RunSeconds(0.5);
        Assert.False(host.Platform.QuitRequested);
        Assert.Contains("closed ExitGame", events);

        Open(ExitGameTemplate.Create()).Find("Card/Exit")!.GetComponent<Button>()!.Press();
        Assert.True(host.Platform.QuitRequested);
    }

    /// <summary>
    /// A null second value means the configured address is refused and the default policy page
    /// opens instead. Plain http passes on the loopback host with one port and is refused with
    /// another; the file, javascript and empty values fall back too.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://127.0.0.1:7780/privacy?lang=en", "http://127.0.0.1:7780/privacy?lang=en")]
    [InlineData("http://example.org/privacy", null)]
    [InlineData("http://127.0.0.1:9999/privacy", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void The_privacy_page_opens_only_over_https_or_on_the_games_own_services(string configured, string? opened)
    {
        RemoteConfigData.PrivacyPolicyUrl = configured;
        PrivacyPolicyLink.Open(host.Platform, host.Context.Log);

        Assert.Equal([opened ?? RemoteConfigData.DefaultPrivacyPolicyUrl()], host.Platform.OpenedUrls);
    }
}
