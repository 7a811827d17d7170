/*
 * Runs the two tabs of the missions popup and the count badges on them. Awake wires the tab
 * buttons and opens the quests tab, and Start counts the waiting rewards through MissionCounts.
 * From then on each collect event lowers the matching count by one instead of counting again, and
 * OnDestroy saves the profile if anything was collected. The button, page and item lists must be
 * filled before Awake runs, with buttons and pages both in the order of the tab constants.
 */
using System.Globalization;
using engine;
using engine.ui;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>The missions popup: the quests and achievements tabs, each with a badge counting the rewards waiting in it.</summary>
public sealed class MissionMenu : Component, ITabMenu
{
    public const int QUESTS_TAB = 0;
    public const int ACHIEVEMENTS_TAB = 1;

    /// <summary>The two tab buttons (quests, achievements), each with an "Indicator" badge and its "Indicator/Text".</summary>
    public IReadOnlyList<Button> missions = [];

    /// <summary>The two pages, in tab order.</summary>
    public IReadOnlyList<GameObject> pages = [];

    public IReadOnlyList<QuestItem> questItems = [];
    public IReadOnlyList<AchievementItem> achievementItems = [];
    public int readyToCollectQuests;
    public int readyToCollectAchievements;
    /// <summary>
    /// Set by the first collection and never cleared, so closing the popup without collecting skips
    /// the extra save.
    /// </summary>
    public bool isRewardsCollected;

    /// <summary>
    /// Stays at -1 until a tab is chosen, which lets Awake keep a tab that was selected before it
    /// ran.
    /// </summary>
    public int CurrentTab { get; private set; } = -1;

    public override void Awake()
    {
        for (var i = 0; i < missions.Count; i++)
        {
            // Each listener needs its own copy: a captured loop variable would hold missions.Count
            // by the time of a click, and with two tabs OnClickTab would ignore 2 as out of range.
            var tab = i;
            missions[i].OnClick.AddListener(() => OnClickTab(tab));
        }

        AchievementEventManager.AddMissionRewardCollectEvent(OnMissionRewardCollected);
        if (CurrentTab < 0) OnClickTab(QUESTS_TAB);
    }

    public override void Start() => UpdateCompletedMissions();

    public override void OnDestroy()
    {
        // Pairs with the registration in Awake; otherwise the event would go on calling a
        // destroyed menu.
        AchievementEventManager.RemoveMissionRewardCollectEvent(OnMissionRewardCollected);
        // Each collection saved already; this keeps the profile's counts with the last of them.
        if (isRewardsCollected) PlayerProfile.Instance.SaveUserData();
    }

    public void OnClickTab(int tab)
    {
        if (tab < 0 || tab >= pages.Count) return;
        // Silent on the first selection and when the open tab is clicked again; only a real change
        // plays the sound.
        if (CurrentTab >= 0 && CurrentTab != tab) SoundController.Instance?.PlayTabSelect();
        CurrentTab = tab;
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == tab);
        for (var i = 0; i < missions.Count; i++)
        {
            var face = missions[i].TargetGraphic;
            if (face is not null) face.Color = i == tab ? veltrane.ui.Theme.Accent : veltrane.ui.Theme.PanelLight;
            var label = missions[i].GameObject.Find("Label")?.GetComponent<Text>();
            if (label is null) continue;
            label.Color = i == tab ? veltrane.ui.Theme.TextDark : veltrane.ui.Theme.Text;
            label.OutlineWidth = i == tab ? 0f : 2f;
        }
    }

    /// <summary>Counts the rewards waiting in each tab and shows the badges.</summary>
    public void UpdateCompletedMissions()
    {
        // Today's quests are read from the store by the local calendar day, so the count follows
        // the saved state rather than the rows on screen.
        var quest = QuestStore.Load(Prefs, DayNumber.FromDate(Clock.LocalNow), QuestStore.Password, Log);
        readyToCollectQuests = MissionCounts.Quests(quest, questItems);
        readyToCollectAchievements = MissionCounts.Achievements(PlayerProfile.Instance, achievementItems);
        ShowBadge(QUESTS_TAB, readyToCollectQuests);
        ShowBadge(ACHIEVEMENTS_TAB, readyToCollectAchievements);
    }

    public void OnMissionRewardCollected(MissionType missionType)
    {
        isRewardsCollected = true;
        // Lowered before it is shown: collecting the last reward takes 1 to 0 and hides the badge.
        // Types other than QUEST count as achievements.
        if (missionType == MissionType.QUEST) ShowBadge(QUESTS_TAB, --readyToCollectQuests);
        else ShowBadge(ACHIEVEMENTS_TAB, --readyToCollectAchievements);
    }

    /// <summary>
    /// A count of zero or less hides the badge and leaves its old text. A tab without a button or
    /// without an "Indicator" child is skipped.
    /// </summary>
    private void ShowBadge(int tab, int count)
    {
        if (tab >= missions.Count) return;
        var badge = missions[tab].GameObject.Find("Indicator");
        if (badge is null) return;
        badge.SetActive(count > 0);
        var text = badge.Find("Text")?.GetComponent<Text>();
        if (text is not null && count > 0) text.Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
