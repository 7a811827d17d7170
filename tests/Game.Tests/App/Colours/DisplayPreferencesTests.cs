/*
 * Checks that the colour-blind-safe and larger-text settings, written to the preferences while the
 * app runs, reach the theme, the text scale and a ball already on screen. Each change is followed
 * by a single host step, so a later reaction fails the test.
 */
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Colours;

[Collection(StaticStateCollection.Name)]
public sealed class DisplayPreferencesTests : StaticStateReset
{
    private readonly HeadlessHost host = new();

    public override void Dispose()
    {
        // The palette choice is static and outlives the host, so it is put back here for the tests
        // that follow.
        Theme.UseColourBlindSafe(false);
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_two_settings_take_effect_in_the_frame_they_change_and_repaint_what_is_on_screen()
    {
        DisplayPreferences.Install(host.Context);
        var ball = BallFace.Build(new GameObject("Caller", host.Context), "Ball", 100f);
        ball.Show("I", 17, MatchLook.LetterColor("I"));
        host.Step();
        Assert.Equal(Theme.StandardPalette.BallI, ball.Ball.Color);
        Assert.Equal(1f, UISystem.Of(host.Context).TextScale);

        host.Context.Prefs.SetInt(DisplayPreferences.COLOUR_BLIND_SAFE_KEY, 1);
        host.Context.Prefs.SetInt(DisplayPreferences.LARGER_TEXT_KEY, 1);
        host.Step();
        Assert.Same(Theme.ColourBlindSafePalette, Theme.Colours);
        Assert.Equal(Theme.ColourBlindSafePalette.BallI, ball.Ball.Color);
        Assert.Equal(Theme.ColourBlindSafePalette.BallI, ball.Suite.Color);
        Assert.Equal(1.25f, UISystem.Of(host.Context).TextScale);

        // Switching back proves the repaint works in both directions.
        host.Context.Prefs.SetInt(DisplayPreferences.COLOUR_BLIND_SAFE_KEY, 0);
        host.Step();
        Assert.Equal(Theme.StandardPalette.BallI, ball.Ball.Color);
    }
}
