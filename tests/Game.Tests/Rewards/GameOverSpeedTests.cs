/*
 * Checks the speed-up button of the reward collection: its setting is stored in the preferences,
 * and during a collection the host's time scale is raised to collectSpeed. The time scale belongs
 * to the host and not to the level, so it must return to 1 however the collection ends: completed,
 * left for the map or unloaded.
 */
using engine;
using veltrane.tambola;

namespace Game.Tests.Rewards;

[Collection(StaticStateCollection.Name)]
public sealed class GameOverSpeedTests : GameOverTestBase
{
    [Fact]
    public void The_speed_up_is_kept_across_a_restart_and_runs_the_next_collection_fast()
    {
        StartPlayer();
        Assert.False(Screen.isSpeedUpOn);
        Assert.True(Screen.btnSpeedUp!.GameObject.Find("Off")!.ActiveSelf);
        Screen.main!.SetActive(true);
        Host.Step();
        // The overlay was activated and stepped once first, so that the button is live when
        // pressed.
        Screen.btnSpeedUp.Press();
        Host.Step();
        Assert.Equal(1, Prefs.GetInt(GameOverController.SPEED_UP_KEY, 0));

        // Host now refers to the new one, while Screen still points at the old overlay; the checks
        // below therefore use the local screen.
        NewHost(TimeSpan.Zero);
        var root = new GameObject("Level", Host.Context);
        var screen = GameOverScreen.Build(root);
        Host.Step();

        Assert.True(screen.isSpeedUpOn);
        Assert.True(screen.btnSpeedUp!.GameObject.Find("On")!.ActiveSelf);
        Assert.False(screen.btnSpeedUp.GameObject.Find("Off")!.ActiveSelf);
        GameEventManager.TriggerPlayerStateChangeEvent(veltrane.tambola.PlayerState.MatchEnd);
        Assert.Equal(screen.collectSpeed, Host.Time.TimeScale);
    }

    [Fact]
    public void The_speed_up_shortens_the_collection_in_real_time()
    {
        StartPlayer();
        Strike(true);
        // Unscaled time is measured because the speed-up works through the time scale, which
        // scaled seconds would hide.
        var start = Host.Time.UnscaledSeconds;
        Assert.True(EndMatch());
        var normal = Host.Time.UnscaledSeconds - start;

        Screen.SpeedUpCollection();
        Strike(true);
        start = Host.Time.UnscaledSeconds;
        Assert.True(EndMatch());
        var fast = Host.Time.UnscaledSeconds - start;

        Assert.True(fast < normal * 0.7f, $"fast {fast} s, normal {normal} s");
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_level_during_the_collection_restores_normal_time()
    {
        StartPlayer();
        Strike(true);
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        // Just past the two seconds before MatchEnd, so the collection is already running.
        Host.RunSeconds(2.05);
        Screen.SpeedUpCollection();
        Host.RunSeconds(0.2);
        Assert.Equal(Screen.collectSpeed, Host.Time.TimeScale);

        PlayerState(veltrane.tambola.PlayerState.BackToMap);

        // No frame runs after BackToMap, so the reset must happen while the event is handled.
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Unloading_the_level_during_the_collection_restores_normal_time()
    {
        StartPlayer();
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        Host.RunSeconds(2.05);
        Screen.SpeedUpCollection();
        Host.RunSeconds(0.2);
        Assert.Equal(Screen.collectSpeed, Host.Time.TimeScale);

        // No player state announces this exit, so the reset has to come from the destruction
        // itself, within one step.
        GameObject.Destroy(Root);
        Host.Step();

        Assert.Equal(1f, Host.Time.TimeScale);
    }
}
