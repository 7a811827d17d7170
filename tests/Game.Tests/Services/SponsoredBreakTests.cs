/*
 * Drives the in-window rewarded break inside a headless host and checks which callbacks it raises
 * and in what order. The constructor loads a scene, installs the break, and makes its three events
 * append lines such as "SpinWheel loaded" to one list, which the tests compare with an expected
 * sequence. Tests move time on with host.RunSeconds and host.Step, and press buttons by invoking
 * their OnClick.
 */
using engine;
using helper.ads;

namespace Game.Tests.Services;

/// <summary>The desktop's in-window rewarded break: its load delay, countdown, reward and early close.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SponsoredBreakTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly List<string> answers = [];
    private readonly SponsoredBreak breaks;

    public SponsoredBreakTests()
    {
        host.Scenes.Register("Map", _ => { });
        host.Scenes.LoadScene("Map");
        host.Step();
        breaks = (SponsoredBreak)SponsoredBreak.Install(host.Context);
        breaks.Loaded += p => answers.Add(p + " loaded");
        breaks.Closed += p => answers.Add(p + " closed");
        breaks.RewardEarned += p => answers.Add(p + " reward");
        host.Step();
    }

    public override void Dispose()
    {
        // The host goes first, so static state it touches while shutting down is still wiped by
        // the base class.
        host.Dispose();
        base.Dispose();
    }

    private void LoadAndShow(AdsPlacementType placement)
    {
        breaks.Load(placement);
        // The extra 0.05 seconds carries the run past the delay; a Show before the load is done
        // would only close.
        host.RunSeconds(SponsoredBreak.LOAD_DELAY_SECONDS + 0.05);
        breaks.Show(placement);
        host.Step();
    }

    [Fact]
    public void A_break_loads_after_its_delay_and_is_registered_once_as_the_engines_videos()
    {
        Assert.Same(breaks, SponsoredBreak.Install(host.Context));
        Assert.Same(breaks, host.Context.GetService<IRewardedVideo>());

        breaks.Load(AdsPlacementType.FreeCredits);
        // The run stops 0.1 seconds short of the delay, and the next 0.2 seconds end 0.1 past it.
        host.RunSeconds(SponsoredBreak.LOAD_DELAY_SECONDS - 0.1);
        Assert.False(breaks.IsLoaded(AdsPlacementType.FreeCredits));
        host.RunSeconds(0.2);
        Assert.True(breaks.IsLoaded(AdsPlacementType.FreeCredits));
        Assert.Equal(["FreeCredits loaded"], answers);
    }

    [Fact]
    public void Watched_to_the_end_it_pays_then_closes_when_collected_even_when_the_game_runs_slow()
    {
        // At quarter speed the break must still load and count down in unscaled seconds, or the
        // checks below would come too early.
        host.Time.TimeScale = 0.25f;
        LoadAndShow(AdsPlacementType.SpinWheel);
        var view = breaks.Showing!;

        host.RunSeconds(SponsoredBreak.DURATION_SECONDS - 0.5);
        Assert.Equal(["SpinWheel loaded"], answers);
        // About half a second is left and the label rounds it up to 1, with the singular noun.
        Assert.Equal("Reward in 1 second", view.labelCountdown!.Value);
        // Crossing the end pays the reward at once; the close waits for the collect button.
        host.RunSeconds(0.6);
        Assert.Equal(["SpinWheel loaded", "SpinWheel reward"], answers);
        Assert.True(view.btnCollect!.GameObject.ActiveSelf);

        view.btnCollect.OnClick.Invoke();
        host.Step();
        Assert.Equal(["SpinWheel loaded", "SpinWheel reward", "SpinWheel closed"], answers);
        Assert.Null(breaks.Showing);
        Assert.False(breaks.IsLoaded(AdsPlacementType.SpinWheel));
    }

    [Fact]
    public void Closed_early_it_pays_nothing_and_the_next_break_gets_ready()
    {
        LoadAndShow(AdsPlacementType.FreeCredits);
        host.RunSeconds(3);
        breaks.Showing!.btnClose!.OnClick.Invoke();
        // Nothing calls Load again here: closing the break starts the next load by itself.
        host.RunSeconds(SponsoredBreak.LOAD_DELAY_SECONDS + 0.05);

        Assert.Equal(["FreeCredits loaded", "FreeCredits closed", "FreeCredits loaded"], answers);
    }

    [Fact]
    public void One_break_at_a_time_and_without_a_loaded_one_a_show_only_closes()
    {
        // With nothing loaded, Show answers "closed" during the call, before any step.
        breaks.Show(AdsPlacementType.FreeCredits);
        Assert.Equal(["FreeCredits closed"], answers);
        answers.Clear();

        // Both placements load during the single wait inside LoadAndShow, so SpinWheel is ready
        // while FreeCredits is on screen.
        breaks.Load(AdsPlacementType.SpinWheel);
        LoadAndShow(AdsPlacementType.FreeCredits);
        var first = breaks.Showing;
        // A Show during another break is ignored: the loaded SpinWheel break is not used up and no
        // close is raised.
        breaks.Show(AdsPlacementType.SpinWheel);

        Assert.Same(first, breaks.Showing);
        Assert.True(breaks.IsLoaded(AdsPlacementType.SpinWheel));
        Assert.DoesNotContain("SpinWheel closed", answers);
    }

    [Fact]
    public void A_scene_change_under_the_break_ends_it_without_the_reward()
    {
        LoadAndShow(AdsPlacementType.SpinWheel);
        host.Scenes.LoadScene("Map");
        host.RunSeconds(0.1);

        // Only the first two answers are compared, because a closed break starts loading again and
        // may add more.
        Assert.Equal(["SpinWheel loaded", "SpinWheel closed"], answers.Take(2));
        Assert.DoesNotContain("SpinWheel reward", answers);
    }
}
