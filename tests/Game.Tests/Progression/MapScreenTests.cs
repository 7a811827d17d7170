/*
 * Runs the map screen headless from a stored player record and checks what the nodes show, which
 * page opens, how a tap is answered and how a chosen map leads to the Level scene. Each test calls
 * Open first; it stores the record, registers both scenes, loads Map and runs 0.3 seconds, after
 * which map and snap refer to live components. The choice of map travels on through PlayerProfile
 * and LevelProperty.Shared, which are static, so the class runs in the static state collection.
 */
using System.Numerics;
using engine;
using engine.ui;
using Game.Tests.App;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.Progression;

[Collection(StaticStateCollection.Name)]
public sealed class MapScreenTests : BootTestBase
{
    private Map map = null!;
    private ScrollSnap snap = null!;

    private void Open(UserData record)
    {
        // The user id and the record must be stored before the scene loads, because the screen is
        // drawn from them.
        Prefs.SetString(PlayerProfile.PREF_USER_ID, "123");
        StoredRecord = record;
        // An empty scene is enough here: the tests look at the active scene's name, not at its
        // content.
        Host.Scenes.Register("Level", s => s.CreateRoot("Level"));
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            var data = GameData.Of(scene.Context);
            var view = Ui.Node(root, "View", Anchor.Stretch, Vector2.Zero);
            var content = new GameObject("Content", view);
            content.Transform.Size = new Vector2(MapNodes.ContentWidth(12), 760);
            // Moves the content so that its left edge meets that of the 1920 wide view. A width of
            // 3000 gives 540, and 540 - 1500 is -960, the view's left edge.
            content.Transform.LocalPosition = new Vector2((MapNodes.ContentWidth(12) - 1920) / 2f, 0);
            view.AddComponent<ScrollRect>(r =>
            {
                r.Content = content.Transform;
                r.Vertical = false;
            });
            snap = view.AddComponent<ScrollSnap>(p => p.PageWidth = 1380);
            var popups = DialogFrames.BuildPopupHolder(root);
            map = root.AddComponent<Map>(m =>
            {
                m.mapHelper = data.MapHelper;
                m.gameInitData = data.GameInitData;
                m.pager = snap;
                // Maps 1 to 3 lie on page 0 and later ones on page 1, so a player whose current
                // map is 5 should return to page 1.
                m.pageOfMap = i => i <= 3 ? 0 : 1;
            });
            map.levelPopupLauncher = root.AddComponent<PopupLauncher>(l =>
            {
                l.popupTemplate = LevelSelectTemplate.Create();
                l.popupHolder = popups.GameObject;
            });
            // Three nodes are built although the content is wide enough for twelve, so Buttons has
            // indexes 0 to 2. Map 5 has no node here and is reached through pageOfMap alone.
            for (var i = 1; i <= 3; i++) map.AddMapButton(MapNodes.Build(content, i, 3, LevelProperty.Shared.GetPopupBackground(i), Theme.Positive));
            // Added last, when the map, its launcher and its nodes are in place.
            root.AddComponent<MapBootLoader>();
        });
        Host.Scenes.LoadScene("Map");
        Host.RunSeconds(0.3);
    }

    [Fact]
    public void Open_maps_show_their_puzzle_count_and_locked_ones_the_level_that_opens_them()
    {
        var record = Record(xp: 160);
        // Maps 1 and 2 are open and map 3 is locked. The counts and the flags per piece describe
        // the same progress for map 1: 6 collected and six times true.
        record.MapUnlocked = 2;
        record.PuzzlePiecesCollected = [6, 2];
        record.MapPuzzlePieces = [new MapPuzzlePiece(6) { Collected = [true, true, true, true, true, true] }, new MapPuzzlePiece(6)];
        Open(record);

        Assert.True(map.IsDrawn);
        var views = map.Buttons;
        Assert.Equal(("6/6", true), (views[0].PuzzleCounter.Value, views[0].Button.Interactable));
        Assert.Equal(("2/6", true), (views[1].PuzzleCounter.Value, views[1].Button.Interactable));
        Assert.True(views[2].Button.Interactable); // a locked map answers a tap with a shake
        Assert.True(views[2].LockLabel.GameObject.ActiveSelf);
        Assert.Equal("Unlock at Level 5", views[2].LockLabel.Value);
        Assert.Equal(map.lockedColorTitle[1], views[2].Title.OutlineColor);
        Assert.Equal(0, snap.CurrentPage);
    }

    [Fact]
    public void Back_from_a_level_the_map_shows_the_page_of_the_map_played()
    {
        var record = Record();
        record.MapUnlocked = 5;
        record.CurrentMap = 5;
        Open(record);

        Assert.Equal(1, snap.CurrentPage);
    }

    [Fact]
    public void A_tap_on_a_locked_map_shakes_its_lock_and_opens_nothing()
    {
        var record = Record();
        record.MapUnlocked = 1;
        Open(record);

        // Buttons counts from 0, so this is map 2, the first locked one when MapUnlocked is 1.
        var locked = map.Buttons[1];
        locked.Button.Press();
        // Stops in the middle of the shake, while scale and rotation are still off their rest
        // values. The extra second below lets it end, and the scale must then be back at 1.
        Host.RunSeconds(0.1);

        Assert.Null(Find("Map/PoupupHolder/LevelSelect"));
        Assert.NotEqual(System.Numerics.Vector2.One, locked.LockLabel.Transform.LocalScale);
        Assert.NotEqual(0f, locked.LockedIcon.Transform.LocalRotation);
        Host.RunSeconds(1);
        Assert.Equal(1f, locked.LockLabel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tap_opens_the_level_popup_with_price_rewards_and_progress_and_play_selects_the_map()
    {
        var record = Record();
        record.MapUnlocked = 2;
        record.PuzzlePiecesCollected = [0, 3];
        Open(record);

        // Takes the map index counted from 1, unlike Buttons. Its progress of 3/6 comes from the
        // second entry of PuzzlePiecesCollected.
        map.OnLevelSelected(2);
        Host.RunSeconds(0.5);
        var select = Find("Map/PoupupHolder/LevelSelect")!.GetComponent<LevelSelect>()!;
        Assert.Equal("20", select.labelTicketCost!.Value);
        Assert.Equal("3/6", select.labelPuzzle!.Value);
        Assert.Equal(["100", "200", "400"], select.rewardSlots.Select(t => t!.Value));
        Assert.Equal(["2", "2", "1"], select.powerupSlots.Select(t => t!.Value));
        Assert.Equal(LevelProperty.Shared.GetPopupBackground(2), select.popupPicture!.Sprite);

        // Offline here: Play selects the map, then reports and offers a retry instead of hanging.
        select.btnPlay!.Press();
        Host.RunFrames(3);
        // The map is selected even though its content could not be loaded, so a retry still
        // applies to map 2.
        Assert.Equal(2, PlayerProfile.Instance.CurrentMap);
        Assert.Equal("RETRY", select.labelPlay!.Value);
        Assert.True(select.btnPlay.Interactable);
    }

    [Fact]
    public void Loaded_content_opens_the_level_with_the_chosen_map()
    {
        Open(Record());
        map.OnLevelSelected(1);
        Host.RunSeconds(0.5);
        // Called directly to act as a finished load, which leaves the download out of this test.
        Find("Map/PoupupHolder/LevelSelect")!.GetComponent<LevelSelect>()!.OnLevelDataLoaded();
        Host.RunSeconds(0.2);
        // The change of scene is delayed: after 0.2 seconds Map is still active, after 0.4 the
        // Level scene is. Both checks together fix the delay between those times.
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
        Host.RunSeconds(0.2);

        Assert.Equal("Level", Host.Scenes.ActiveSceneName);
        Assert.Equal(1, LevelProperty.Shared.MapItem!.MapIndex);
    }
}
