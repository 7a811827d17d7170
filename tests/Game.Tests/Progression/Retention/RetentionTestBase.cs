/*
 * Sets up the common ground for the retention tests and supplies their fixed data and helpers. The
 * constructor clears static state, starts the offline cloud, creates a guest, builds the canvas
 * and only then attaches the recording handlers, so the lists hold what happens after that point.
 * Data is one static instance shared by the derived classes, so tests must treat it as read-only.
 * Its wheel prizes run from 10 to 80 credits, all different, so an amount identifies its segment.
 * SetLocalTime and CalendarDay place a test in time, and frames must then run for components to
 * react.
 */
using System.Numerics;
using engine;
using Game.Tests.Profile;
using helper.ads;
using helper.notification;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Progression.Retention;

/// <summary>
/// A guest profile saved by the real persistence controller into the data directory, a map-like canvas with the HUD
/// menus, the popup holder and the reward flights, and a record of the ads, notification and mission events.
/// </summary>
public abstract class RetentionTestBase : ProfileTestBase
{
    private readonly OfflineCloud cloud = new() { Available = true };

    protected RetentionTestBase()
    {
        // These three classes keep static state that outlives a test, so it is cleared before
        // anything is built on top of it.
        RewardTargets.ResetForTests();
        SpinWheelActivity.ResetForTests();
        DailyFreeBonusLauncher.ResetForTests();
        StartFirebase(cloud);
        CreateGuest();
        // Lets the creation of the guest settle before the profile is changed below.
        Host.RunFrames(2);
        Profile.IsTutorial = false;
        Root = new GameObject("Map", Host.Context);
        Root.Transform.Size = new Vector2(1920f, 1080f);
        (Menus, _) = DialogFrames.BuildHudMenus(Root);
        Popups = DialogFrames.BuildPopupHolder(Root);
        // Stored as "placement type", for example "FreeCredits ShowAds", which is the text the
        // tests look for. Events a test raises itself are recorded as well.
        AdsEventManager.AddAdsEvent((placement, type) => AdsEvents.Add(placement + " " + type));
        NotificationEventManager.AddNotificationEvent(type => Notifications.Add(type));
        AchievementEventManager.AddMissionCompletedEvent((type, count) => MissionsCompleted.Add((type, count)));
    }

    protected GameObject Root { get; }

    protected GameObject Menus { get; }

    protected PopupHolder Popups { get; }

    protected List<string> AdsEvents { get; } = [];

    protected List<LocalNotificationType> Notifications { get; } = [];

    /// <summary>
    /// One entry for each announcement, with the number of missions it covers, so two quests
    /// finished in one match give a single entry with a count of 2.
    /// </summary>
    protected List<(MissionType Type, int Count)> MissionsCompleted { get; } = [];

    /// <summary>Small designer data whose amounts the tests name.</summary>
    protected static RetentionData Data { get; } = new()
    {
        DailyBonus = new DailyBonusData
        {
            Days =
            [
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.BINGO_CREDIT, BingoCredit = 10 },
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.GEMS, Gems = 5 },
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.POWERUPS, Powerups = [2, 0, 0] },
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.BINGO_CREDIT, BingoCredit = 25 },
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.BINGO_CREDIT, BingoCredit = 40 },
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.GEMS, Gems = 10 },
                new DailyBonusItem { DailyBonusItemType = DailyBonusItemType.BINGO_CREDIT, BingoCredit = 70 },
            ],
            AdsMultiplier = 2f,
            WelcomeBackReward = [300, 2, 1, 1],
        },
        SpinWheel = new SpinWheelData
        {
            Segments = [.. Enumerable.Range(0, 8).Select(i => new SpinWheelReward { RewardType = SpinWheelRewardType.CREDITS, Count = 10 * (i + 1) })],
        },
        Achievements = [.. Enumerable.Range(0, 11).Select(i => new AchievementItem
        {
            Type = (AchievementType)i,
            Title = "Reach {0}",
            FirstTarget = 10,
            Reward = new AchievementReward { Type = RewardType.GEMS, Amount = [3] },
        })],
        Quests = new QuestData
        {
            Quests =
            [
                new QuestItem { Type = QuestType.TICKETS_PLAYED, Target = 4, Rewards = [new QuestReward { Type = RewardType.BINGO_CREDIT, Amount = [40] }] },
                new QuestItem { Type = QuestType.DAUBS, Target = 100, Rewards = [new QuestReward { Type = RewardType.BINGO_CREDIT, Amount = [50] }] },
                new QuestItem { Type = QuestType.GIFTBOX_OPEN, Target = 2, Rewards = [new QuestReward { Type = RewardType.GEMS, Amount = [2] }] },
                new QuestItem { Type = QuestType.BINGOS, Target = 2, Rewards = [new QuestReward { Type = RewardType.GEMS, Amount = [3] }] },
            ],
            CompleteAll = new QuestItem
            {
                Type = QuestType.ALL,
                Target = 4,
                Rewards =
                [
                    new QuestReward { Type = RewardType.GEMS, Amount = [5] },
                    new QuestReward { Type = RewardType.BINGO_CREDIT, Amount = [100] },
                    new QuestReward { Type = RewardType.POWERUPS, Amount = [0, 0, 0] },
                ],
            },
        },
    };

    /// <summary>Sets the local wall clock (the offset is zero) to a time of the current day, without running frames.</summary>
    protected void SetLocalTime(int hour, int minute, int second, int addDays = 0) =>
        Host.Clock.UtcNow = Host.Clock.UtcNow.Date.AddDays(addDays).Add(new TimeSpan(hour, minute, second));

    /// <summary>The profile on day <paramref name="day"/> of its calendar, with the given days collected.</summary>
    protected void CalendarDay(int day, params int[] collected)
    {
        // The first day is set back from today and then stays fixed, so moving the clock on with
        // addDays later advances the profile's day by itself. The profile must already have its
        // userData, which the constructor sees to by creating the guest.
        Profile.userData!.FirstOpenedDay = Today - day;
        Profile.TotalDaysSinceInstalled = day;
        var flags = new bool[UserData.DailyBonusDays];
        // CalendarDay(3, 0, 2) sets flags 0 and 2 and leaves the rest false. An index outside the
        // calendar throws.
        foreach (var c in collected) flags[c] = true;
        Profile.DailyBonusCollected = flags;
        // The spread makes a separate copy, so a claim that changes the profile's flags does not
        // also change the stored user data behind its back.
        Profile.userData.DailyBonusCollected = [.. flags];
    }

    /// <summary>A stand-in for the currency bar's flights, so a test decides when a flight lands.</summary>
    protected List<(RewardType Type, Action? Landed)> CatchFlights()
    {
        var flights = new List<(RewardType, Action?)>();
        // The handler only keeps the callback and does not call it. A test lands a flight by
        // invoking the stored action, which can be null.
        GameEventManager.AddRewardCollectAnimationEvent((type, _, landed) => flights.Add((type, landed)));
        return flights;
    }

    /// <summary>
    /// Gives null when the launcher opens nothing, so a caller that needs the popup asserts it with
    /// the null-forgiving operator. The two frames let the new popup start before it is inspected.
    /// </summary>
    protected Popup? OpenPopup(Prefab template)
    {
        var launcher = DialogFrames.Launcher(new GameObject("Launcher", Root), template, Popups);
        var popup = launcher.LaunchP();
        Host.RunFrames(2);
        return popup;
    }

    /// <summary>Runs until every popup under the holder has gone.</summary>
    protected void RunUntilPopupsClosed() => Assert.True(Host.RunUntil(() => Popups.TopPopup is null, 10), "the popup never closed");

    public override void Dispose()
    {
        // Cleared again at the end, so a later test class that does not use this base does not
        // inherit the state.
        RewardTargets.ResetForTests();
        SpinWheelActivity.ResetForTests();
        DailyFreeBonusLauncher.ResetForTests();
        base.Dispose();
    }
}
