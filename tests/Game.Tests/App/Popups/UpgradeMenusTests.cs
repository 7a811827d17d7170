/*
 * Tests the menus shown around a match for a new level, a new map and a completed map. The Level
 * scene builds all three and hands the first two to a UIHud; the profile is loaded before the
 * scene, so the menus start from a loaded player. A test first causes an upgrade, then raises the
 * player state that lets its menu appear, and checks the order of menus or the payout.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Popups;

[Collection(StaticStateCollection.Name)]
public sealed class UpgradeMenusTests : BootTestBase
{
    private UIHudItem levelUp = null!;
    private UIHudItem mapUnlocked = null!;
    private MapCompletedReward completed = null!;

    public UpgradeMenusTests()
    {
        // An empty scene is enough here, because it just has to become active when OnPlayNowClick
        // leaves the level.
        Host.Scenes.Register("Map", s => s.CreateRoot("Map"));
        Host.Scenes.Register("Level", scene =>
        {
            var root = scene.CreateRoot("Level");
            root.Transform.Size = new Vector2(1920, 1080);
            var (menus, _) = DialogFrames.BuildHudMenus(root);
            (levelUp, mapUnlocked) = UpgradeMenus.Build(menus);
            root.AddComponent<UIHud>(h =>
            {
                h.levelUpMenu = levelUp.GameObject;
                h.mapUnlockedMenu = mapUnlocked.GameObject;
            });
            completed = UpgradeMenus.BuildMapCompleted(Ui.Node(root, "MapCompletedReward", Anchor.Stretch, Vector2.Zero));
        });
        var data = GameData.Of(Host.Context);
        PlayerProfile.Instance.LoadProfile(data.GameInitData, data.MapHelper);
        Host.Scenes.LoadScene("Level");
        Host.RunFrames(2);
    }

    [Fact]
    public void A_match_that_levels_up_and_unlocks_a_map_shows_the_level_up_first_and_the_new_map_after_it_closes()
    {
        var profile = PlayerProfile.Instance;
        var credits = profile.BingoCredit;
        // 160 XP is enough for level 3 and map 2, so two menus are due from one call.
        profile.UpdateXP(160);
        Assert.Equal((3, 2), (profile.Level, profile.MapUnlocked));

        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        // The menu is still hidden 0.45 seconds after Ready and open at 0.55, so the delay lies
        // between the two.
        Host.RunSeconds(0.45);
        Assert.False(levelUp.GameObject.ActiveSelf);
        Host.RunSeconds(0.1);
        Assert.True(levelUp.GameObject.ActiveSelf);
        Assert.False(mapUnlocked.GameObject.ActiveSelf);
        Assert.Equal("3", levelUp.GameObject.Find("Card/Star/Level")!.GetComponent<engine.ui.Text>()!.Value);

        levelUp.GetComponent<LevelUpMenu>()!.OnCollect();
        // At 1.2 seconds after collecting, neither menu is open, and at 1.8 the map menu is, so it
        // waits for the level menu to go.
        Host.RunSeconds(1.2);
        Assert.False(levelUp.GameObject.ActiveSelf);
        Assert.False(mapUnlocked.GameObject.ActiveSelf);
        Host.RunSeconds(0.6);

        Assert.True(mapUnlocked.GameObject.ActiveSelf);
        Assert.Equal(credits + 30, profile.BingoCredit);
        Assert.Equal("MAP 2 IS OPEN!", mapUnlocked.GameObject.Find("Card/Message")!.GetComponent<engine.ui.Text>()!.Value);

        mapUnlocked.GetComponent<MapUnlockMenu>()!.OnPlayNowClick();
        Host.RunFrames(2);
        Assert.Equal(2, profile.CurrentMap);
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_map_unlock_alone_opens_its_menu_at_ready()
    {
        // Raises the upgrade event by hand instead of adding XP, so a map unlock can be seen
        // without a level up.
        GameEventManager.TriggerPlayerUpgradeEvent(PlayerUpgradeType.MapUnlocked, 2);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        Host.RunSeconds(0.6);

        Assert.False(levelUp.GameObject.ActiveSelf);
        Assert.True(mapUnlocked.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_completed_map_shows_its_reward_after_the_match_rewards_and_collecting_it_pays_and_readies_the_player()
    {
        var profile = PlayerProfile.Instance;
        var (gems, credits) = (profile.Gems, profile.BingoCredit);
        var states = new List<PlayerState>();
        GameEventManager.AddPlayerStateChangeEvent(states.Add);

        GameEventManager.TriggerPlayerUpgradeEvent(PlayerUpgradeType.MapCompleted, 1);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.EndRewardCollectDone);
        Assert.True(completed.panel!.ActiveSelf);
        // The slots are gems, credits and XP in that order, as the payouts asserted after
        // collecting show.
        Assert.Equal(["50", "100", "200"], completed.rewardSlots.Select(t => t!.Value));
        var puzzle = completed.puzzle!;
        Assert.True(puzzle.layout3x2!.ActiveInHierarchy);
        Assert.False(puzzle.layout4x3!.ActiveSelf);
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(PuzzlePieceLook.Unlocked(completed.GameObject, i), (puzzle.slots3x2[i].Sprite, puzzle.slots3x2[i].SourceRect));
        }

        // Two clicks pay once: gems rise by 50, credits by 100, and a single Ready follows the
        // state raised by the test.
        completed.OnCollectClick();
        completed.OnCollectClick();
        Host.RunFrames(2);

        Assert.Equal((gems + 50, credits + 100), (profile.Gems, profile.BingoCredit));
        Assert.Equal(200, profile.XP);
        Assert.Equal([PlayerState.EndRewardCollectDone, PlayerState.Ready], states);
        Assert.False(completed.panel.ActiveSelf);
        Assert.False(completed.isMapCompleted);
    }
}
