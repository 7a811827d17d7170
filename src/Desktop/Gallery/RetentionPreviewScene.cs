/*
 * Registers one gallery scene for each dialog name and builds them all alike: backdrop, sample
 * player, retention data, menu and popup holders, launchers, reward flights and sound. The name is
 * captured at registration and handed to an opener component, which picks the matching launcher
 * when the scene starts. The player lives in the shared PlayerProfile instance, so the first
 * preview built fills it and later ones find it filled.
 */
using System.Numerics;
using engine;
using veltrane.tambola;
using veltrane.tambola.achievements;
using veltrane.ui;

namespace desktop.gallery;

/// <summary>
/// Development scenes that open one daily dialog alone over the map's sky, with a sample player (nothing is saved):
/// "DailyBonus" (day 4, days 1 and 3 collected), "SpinWheel", "Missions" (its quests tab), "Achievements" (the same
/// popup on its achievements tab), "FreeBonus" and "WelcomeBack".
/// </summary>
public static class RetentionPreviewScene
{
    public static readonly string[] Names = ["DailyBonus", "SpinWheel", "Missions", "Achievements", "FreeBonus", "WelcomeBack"];

    public static void Register(EngineContext context)
    {
        // Each pass of the loop has its own name variable, so every registered callback builds the
        // dialog it was registered for.
        foreach (var name in Names) context.Scenes.Register(name, scene => Build(scene, name));
    }

    private static void Build(Scene scene, string name)
    {
        var root = Ui.CanvasRoot(scene, name);
        Ui.Panel(root, "Sky", Anchor.Stretch, Vector2.Zero, Theme.Background, 0f).RaycastTarget = false;
        Ui.Icon(root, "Glow", "sprites/ui/circle.png", Anchor.Bottom, new Vector2(2600f, 1400f), Theme.BackgroundGlow.WithAlpha(0.6f), new Vector2(0f, -820f));
        // The profile is filled before the retention data and the dialogs are made, so anything
        // they read from it while being built is already there.
        SamplePlayer(scene.Context);
        var data = RetentionData.Of(scene.Context);
        var (menus, _) = DialogFrames.BuildHudMenus(root);
        var popups = DialogFrames.BuildPopupHolder(root);
        var launchers = RetentionMap.Build(root, menus, popups, data);
        RewardFlights.Build(root);
        SoundController.Create(root, isLevelScene: false);
        root.AddComponent<RetentionPreviewOpener>(o =>
        {
            o.scene = name;
            o.launchers = launchers;
        });
    }

    private static void SamplePlayer(EngineContext context)
    {
        var profile = PlayerProfile.Instance;
        if (!profile.IsAttached) profile.Attach(context);
        // A profile that already has user data is left untouched, along with the stored quests.
        if (profile.userData is not null) return;
        // The first day is today minus 3, which makes today day 4: if today is 100, days 97, 98,
        // 99 and 100 are days 1 to 4. Indexes 0 and 2 of the bonus flags are days 1 and 3.
        var record = new UserData
        {
            UserName = "Robin",
            UserId = "preview",
            Gems = 120,
            BingoCredit = 900,
            Powerups = [2, 2, 2, 1, 1, 1, 1],
            CurrentMap = 2,
            MapUnlocked = 3,
            FirstOpenedDay = DayNumber.FromDate(context.Clock.LocalNow) - 3,
            DailyBonusCollected = [true, false, true, false, false, false, false],
            AchievementLevel = [12, 47, 180, 6, 5, 2, 1, 5, 9, 2, 4],
            AchievementCollectLevel = new int[UserData.AchievementCount],
        };
        profile.userData = record;
        profile.Gems = record.Gems;
        profile.BingoCredit = record.BingoCredit;
        profile.Level = 12;
        profile.IsTutorial = false;
        profile.TotalDaysSinceInstalled = 3;
        profile.DailyBonusCollected = record.DailyBonusCollected;
        profile.puzzlePieceCollected = [6, 3];
        var today = DayNumber.FromDate(context.Clock.LocalNow);
        // Quests are kept in Prefs under a key for the day and written only when that key is
        // empty, so quests already stored for today survive.
        if (string.IsNullOrEmpty(context.Prefs.GetString(QuestStore.KeyOf(today))))
        {
            QuestStore.Save(context.Prefs, today, new Quest { Quests = [8, 64, 3, 1], Collected = [true, false, false, false] }, QuestStore.Password);
        }
    }
}

/// <summary>Opens the preview's dialog once the scene has started.</summary>
public sealed class RetentionPreviewOpener : Component
{
    public string scene = string.Empty;
    public RetentionLaunchers? launchers;

    public override void Start()
    {
        if (launchers is null) return;
        switch (scene)
        {
            case "DailyBonus":
                launchers.DailyBonusMenu.SetActive(true);
                break;
            case "SpinWheel":
                launchers.SpinWheel.Launch();
                break;
            case "Missions":
                launchers.Missions.Launch();
                break;
            case "Achievements":
                launchers.Missions.LaunchTab(MissionMenu.ACHIEVEMENTS_TAB);
                break;
            case "FreeBonus":
                launchers.FreeBonus.popupLauncher?.Launch();
                break;
            // WelcomeBack has no case of its own, so a name added to Names without a case here
            // opens it too.
            default:
                launchers.WelcomeBack.Launch();
                break;
        }
    }
}
