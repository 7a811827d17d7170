/*
 * Drives LoadingController through global events and checks the overlay image, the input blocker,
 * the spinner and the round-over badge. The constructor builds these objects by name, all hidden,
 * and adds the controller last. Tests then raise loading, network or player state events and read
 * the Shown triple; the badge animation is checked by running frames of fixed length.
 */
using engine;
using engine.ui;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.App.Level;

[Collection(StaticStateCollection.Name)]
public sealed class LoadingControllerTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly LoadingController loading;
    private readonly Image overlay;
    private readonly GameObject block;
    private readonly GameObject icon;
    private readonly GameObject badge;

    public LoadingControllerTests()
    {
        var root = new GameObject("Loading", host.Context);
        // Only the image is disabled, not its object, because the controller sits on the same
        // object and has to stay active.
        overlay = root.AddComponent<Image>(i => i.Enabled = false);
        block = new GameObject("Block", root);
        icon = new GameObject("Icon", root);
        badge = new GameObject("RoundOver", root);
        block.SetActive(false);
        icon.SetActive(false);
        badge.SetActive(false);
        // Added once its children exist; it is handed no references to them. The step lets it
        // start before a test raises an event.
        loading = root.AddComponent<LoadingController>();
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private (bool Overlay, bool Block, bool Icon) Shown => (overlay.Enabled, block.ActiveSelf, icon.ActiveSelf);

    [Theory]
    [InlineData(LoadingType.Default, true)]
    [InlineData(LoadingType.FirstTime, true)]
    [InlineData(LoadingType.Map, true)]
    [InlineData(LoadingType.Level, false)]
    public void Enable_loading_shows_and_hides_the_overlay_blocker_and_spinner_together_except_for_the_level_type(LoadingType type, bool shows)
    {
        GameEventManager.TriggerEnableLoadingEvent(true, type);
        Assert.Equal((shows, shows, shows), Shown);

        // Default brings the overlay up in each case, so hiding is tested too: a Level request is
        // ignored both ways and leaves all three showing.
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
        GameEventManager.TriggerEnableLoadingEvent(false, type);
        Assert.Equal(shows ? (false, false, false) : (true, true, true), Shown);
    }

    [Fact]
    public void Retry_shows_the_overlay_and_any_internet_answer_hides_it()
    {
        NetworkEventManager.TriggerConnectInternetEvent();
        Assert.Equal((true, true, true), Shown);
        // Even the answer "no connection" ends the wait, so false hides the overlay just as it
        // would after a success.
        NetworkEventManager.TriggerInternetStatusUpdateEvent(false);
        Assert.Equal((false, false, false), Shown);
    }

    [Fact]
    public void No_more_move_blocks_at_once_pops_the_badge_and_leaves_the_overlay_up_when_it_goes()
    {
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
        Assert.True(block.ActiveSelf);
        Assert.True(badge.ActiveSelf);
        // The overlay must wait until the badge has gone, though the blocker is already active.
        Assert.False(overlay.Enabled);

        // Scale checkpoints of the three steps: 0.25 -> 1.1 (0.2 s) -> 0.9 (0.15 s) -> 1.0 (0.1 s), then 0.1 s held.
        var expected = new[] { (0.2, 1.1f), (0.35, 0.9f), (0.45, 1.0f), (0.54, 1.0f) };
        var elapsed = 0.0;
        foreach (var (at, scale) in expected)
        {
            // Runs only the time since the last checkpoint, 15 frames from 0.2 to 0.35. Rounding
            // matters: the division can land just under 15, and a plain cast would drop a frame.
            host.RunFrames((int)Math.Round((at - elapsed) / 0.01), 0.01);
            elapsed = at;
            Assert.Equal(scale, badge.Transform.LocalScale.X, 2);
            Assert.True(badge.ActiveSelf);
        }

        // Two more frames reach 0.56 seconds, past the end of the animation at 0.2 + 0.15 + 0.1 +
        // 0.1 = 0.55.
        host.RunFrames(2, 0.01);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(0.3f, badge.Transform.LocalScale.X, 3);
        // Overlay and blocker stay, but the spinner does not show: the round is over and nothing
        // is loading.
        Assert.Equal((true, true, false), Shown);
    }
}
