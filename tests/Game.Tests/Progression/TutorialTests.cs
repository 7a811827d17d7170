/*
 * Checks the first-run guidance: a label typed letter by letter, the powerup and start screens in
 * a level, and the overlay on the map. The tests register a cut-down scene by name, load it, run
 * the host for some frames or seconds and read which objects are active. The level tests go
 * through LoadLevelTutorial, which loads the profile before the scene. Events travel through
 * static managers, and xUnit does not run tests of one collection in parallel, so the state they
 * share is not disturbed.
 */
using System.Numerics;
using engine;
using engine.ui;
using Game.Tests.App;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.Progression;

[Collection(StaticStateCollection.Name)]
public sealed class TutorialTests : BootTestBase
{
    [Fact]
    public void A_twenty_character_text_is_typed_in_twenty_one_steps_before_it_reports()
    {
        TutorialText typed = null!;
        var completed = 0;
        Host.Scenes.Register("Map", scene =>
        {
            var label = scene.CreateRoot("Label").AddComponent<Text>(t => t.Value = "Welcome to the map!!");
            typed = label.GameObject.AddComponent<TutorialText>();
            typed.onTextComplete.AddListener(() => completed++);
        });
        Host.Scenes.LoadScene("Map");
        Host.RunFrames(1);
        var text = typed.text!;
        Assert.Equal(20, typed.label.Length);

        // One character appears per 0.3 s, so ten steps give the ten characters of "Welcome to"
        // and ten more give the whole label.
        Host.RunSeconds(0.3 * 10);
        Assert.Equal("Welcome to", text.Value);
        Host.RunSeconds(0.3 * 10);
        Assert.Equal(typed.label, text.Value);
        Assert.Equal(0, completed);

        // The text is complete after step 20, yet the listener is called on step 21. The extra
        // 0.02 s keeps the check off the exact step boundary.
        Host.RunSeconds(0.3 + 0.02);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_powerup_screen_shows_on_the_first_filled_powerup_only_and_ignores_flagged_changes()
    {
        var manager = LoadLevelTutorial();
        var screen = manager.powerupTutorial!;

        // With the flag set to true the change is ignored; the same change with null opens the
        // screen.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.DoubleDaub, true);
        Assert.False(screen.ActiveSelf);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.DoubleDaub, null);
        Assert.True(screen.ActiveSelf);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, PowerupType.DoubleDaub, null);
        Assert.False(screen.ActiveSelf);

        // A different powerup type shows that the screen appears once in total, not once per type.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.RandomDaub, null);
        Assert.False(screen.ActiveSelf);
        Assert.True(manager.isPowerupTutorialPlayed);
    }

    [Fact]
    public void The_tutorial_start_screen_asks_for_the_private_room_once()
    {
        var requests = new List<bool>();
        ServerEventManager.AddCreateCustomRoomEvent(requests.Add);
        var manager = LoadLevelTutorial();

        ServerEventManager.TriggerJoinRoomEvent(true, string.Empty);
        Host.RunSeconds(0.5);
        Assert.True(manager.tutorialController!.ActiveSelf);

        // Two presses in a row must leave a single entry in the list, so the first press has to
        // block the second.
        Click("Level/Tutorial/TicketSelect/Card/StartGame");
        Click("Level/Tutorial/TicketSelect/Card/StartGame");
        Host.RunSeconds(0.5);

        Assert.Equal([false], requests);
        Assert.False(manager.tutorialController.ActiveSelf);
    }

    [Fact]
    public void The_map_tutorial_shows_start_together_with_the_ring_that_points_at_it()
    {
        MapTutorialController tutorial = null!;
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            tutorial = MapTutorialOverlay.Build(root, GameData.Of(scene.Context).MapHelper.GetMapItem(1));
            root.AddComponent<MapBootLoader>(b => b.tutorialController = tutorial.GameObject);
        });
        Host.Scenes.LoadScene("Map");
        Host.RunSeconds(0.5);

        tutorial.OnLetsPlayClick();
        Host.RunFrames(1);
        Assert.True(tutorial.highlight!.ActiveSelf);
        Assert.True(tutorial.startGameButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_new_profile_opens_the_map_tutorial(bool stored, bool tutorial)
    {
        // The user id and the record must be stored before LoadScene, because the profile is
        // loaded while the map starts.
        if (stored)
        {
            Prefs.SetString(PlayerProfile.PREF_USER_ID, "123");
            StoredRecord = Record();
        }

        GameObject overlay = null!;
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            overlay = MapTutorialOverlay.Build(root, GameData.Of(scene.Context).MapHelper.GetMapItem(1)).GameObject;
            root.AddComponent<MapBootLoader>(b => b.tutorialController = overlay);
        });
        Host.Scenes.LoadScene("Map");
        Host.RunSeconds(0.5);

        // Guards the next check: before loading ends, a closed overlay would prove nothing about a
        // stored profile.
        Assert.True(PlayerProfile.Instance.IsGameLoaded);
        Assert.Equal(tutorial, overlay.ActiveSelf);
    }

    /// <summary>A "Level" scene holding only the tutorial's screens, entered with the profile loaded.</summary>
    private TutorialManager LoadLevelTutorial()
    {
        TutorialManager manager = null!;
        Host.Scenes.Register("Level", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Level");
            manager = LevelTutorial.Build(root, null);
        });
        // No map scene runs in these tests, so the profile is loaded by hand before the level is
        // entered.
        var data = GameData.Of(Host.Context);
        PlayerProfile.Instance.LoadProfile(data.GameInitData, data.MapHelper);
        Host.Scenes.LoadScene("Level");
        Host.RunFrames(2);
        return manager;
    }
}
