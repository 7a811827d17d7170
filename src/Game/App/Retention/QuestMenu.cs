/*
 * Fills the quest rows, tracks the day they belong to and pays out their rewards. Awake sets the
 * parts that do not change and wires the buttons; Refresh loads the stored quest into
 * presentDayQuest and redraws, both on enabling and when Update sees another day number. The
 * collect methods change that same object and save it under dayShown, so the two fields must
 * always describe the same day. Rows, items and the stored quest's arrays are matched by index.
 */
using System.Globalization;
using engine;
using engine.rendering;
using engine.ui;
using helper.firebase;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>
/// The quests tab of the missions popup: today's four quests with their progress and rewards, and the complete-all
/// reward. Collecting pays and saves the profile first, then stores the day's quest as collected.
/// </summary>
public sealed class QuestMenu : Component
{
    /// <summary>
    /// Day number that presentDayQuest was loaded for, and the key it is saved under; only Refresh
    /// sets it.
    /// </summary>
    private long dayShown;

    public IReadOnlyList<QuestItem> questItems = [];
    public QuestItem questCompleteAll = new() { Type = QuestType.ALL };
    public IReadOnlyList<QuestRow> questTransforms = [];
    public CompleteAllRow? collectAll;
    public Color colorProgress = Color.White;
    public Color colorCompleted = Color.White;
    public Quest presentDayQuest = new();

    public override void Awake()
    {
        for (var i = 0; i < questTransforms.Count && i < questItems.Count; i++)
        {
            var row = questTransforms[i];
            var item = questItems[i];
            row.Icon.Sprite = item.Icon;
            row.Title.Value = item.Title;
            row.Description.Value = item.Description;
            var first = item.Rewards.FirstOrDefault();
            row.RewardIcon.Sprite = RewardFlights.SpriteOf(first?.Type ?? RewardType.BINGO_CREDIT);
            row.RewardCount.Value = (first?.TotalAmount ?? 0).ToString("N0", CultureInfo.InvariantCulture);
            row.RewardCount.Color = colorProgress;
            // The lambda captures the item declared inside the loop, so each button pays its own
            // quest rather than the last one.
            row.Collect.OnClick.AddListener(() => CollectRewards(item));
        }

        if (collectAll is null) return;
        collectAll.CollectAll.OnClick.AddListener(CollectAll);
        var rewards = questCompleteAll.Rewards;
        for (var i = 0; i < collectAll.RewardIcons.Count; i++)
        {
            // The icon's position is cast to RewardType, while the amount is taken from the same
            // position in the rewards. The complete-all rewards therefore have to be listed in
            // RewardType order; an icon past their end shows 0.
            collectAll.RewardIcons[i].Sprite = RewardFlights.SpriteOf((RewardType)i);
            collectAll.RewardCounts[i].Value = (i < rewards.Length ? rewards[i].TotalAmount : 0).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        // Open across midnight: the new day's quests replace yesterday's.
        if (DayNumber.FromDate(Clock.LocalNow) != dayShown) Refresh();
    }

    /// <summary>Reads today's quest and shows every row's state.</summary>
    public void Refresh()
    {
        dayShown = DayNumber.FromDate(Clock.LocalNow);
        presentDayQuest = QuestStore.Load(Prefs, dayShown, QuestStore.Password, Log);
        for (var i = 0; i < questTransforms.Count && i < questItems.Count; i++)
        {
            var row = questTransforms[i];
            var target = questItems[i].Target;
            var progress = presentDayQuest.Quests[i];
            row.Progress.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", progress, target);
            // Progress 3 of 5 fills 0.6 of the bar. The target check avoids dividing by zero, and
            // the clamp keeps the fill within 0 and 1.
            row.ProgressFill.FillAmount = target <= 0 ? 0f : Math.Clamp(progress / (float)target, 0f, 1f);
            var ready = progress == target;
            var collected = presentDayQuest.Collected[i];
            // A row is in one of three states: in progress (reward shown, no button), ready
            // (reward and button shown), or collected (only the mark shown).
            row.Collect.GameObject.SetActive(ready && !collected);
            row.Collect.Interactable = ready && !collected;
            row.CompletedMark.SetActive(ready && collected);
            row.RewardCount.GameObject.SetActive(!(ready && collected));
            row.RewardIcon.GameObject.SetActive(!(ready && collected));
            row.RewardCount.Color = ready ? colorCompleted : colorProgress;
        }

        if (collectAll is null) return;
        var all = presentDayQuest.AllQuestCollected;
        collectAll.Completed.SetActive(all);
        collectAll.Rewards.SetActive(!all);
        // The complete-all button appears only after each single quest is collected and until its
        // own reward is paid.
        collectAll.CollectAll.GameObject.SetActive(!all && presentDayQuest.AllCollected);
        collectAll.CollectAll.Interactable = !all && presentDayQuest.AllCollected;
    }

    /// <summary>Pays a quest's reward and saves the profile, then stores the quest as collected, then lets the reward fly.</summary>
    public void CollectRewards(QuestItem questItem)
    {
        ArgumentNullException.ThrowIfNull(questItem);
        var t = (int)questItem.Type;
        // The row is found by the numeric value of Type, whereas Awake fills rows by list
        // position, so questItems must be ordered by QuestType. A type without a row, such as one
        // past the last, is ignored.
        if (t < 0 || t >= questTransforms.Count) return;
        // After midnight the shown progress belongs to yesterday, so the tap only redraws the tab
        // and pays nothing.
        if (DayNumber.FromDate(Clock.LocalNow) != dayShown)
        {
            Refresh();
            return;
        }

        var row = questTransforms[t];
        if (!row.Collect.Interactable || presentDayQuest.Collected[t] || presentDayQuest.Quests[t] != questItem.Target) return;
        // Switched off before paying, so a second tap while the reward is still flying stops at
        // the check above.
        row.Collect.Interactable = false;
        var profile = PlayerProfile.Instance;
        profile.CollectDailyQuest(questItem);
        // The profile first: a quest stored as collected must never stand for a reward the save does not hold.
        profile.SaveUserData();
        presentDayQuest.Collected[t] = true;
        QuestStore.Save(Prefs, dayShown, presentDayQuest, QuestStore.Password);
        GameEventManager.TriggerUpdateProfileEvent();
        CloudEventManager.TriggerLogSingleCustomEvent("quest_completed", "type", questItem.Type.ToString());
        // MssionsIndicator listens for this event and lowers its badge count by one.
        AchievementEventManager.TriggerMissionRewardCollectEvent(MissionType.QUEST);
        var type = questItem.Rewards.FirstOrDefault()?.Type ?? RewardType.BINGO_CREDIT;
        // The row changes its look only when the flight lands. Payment and both saves are already
        // done by then, so an interrupted animation costs the player nothing.
        RewardFlight.Play(this, type, row.RewardIcon.Transform, () =>
        {
            row.Collect.GameObject.SetActive(false);
            row.RewardCount.GameObject.SetActive(false);
            row.RewardIcon.GameObject.SetActive(false);
            row.CompletedMark.SetActive(true);
            if (collectAll is not null)
            {
                // Collecting the last open quest makes the complete-all button appear here,
                // without a full Refresh.
                collectAll.CollectAll.GameObject.SetActive(presentDayQuest.AllCollected && !presentDayQuest.AllQuestCollected);
                collectAll.CollectAll.Interactable = presentDayQuest.AllCollected && !presentDayQuest.AllQuestCollected;
            }
        });
    }

    /// <summary>Pays the complete-all reward once all four quests are collected; saved before it flies.</summary>
    public void CollectAll()
    {
        if (collectAll is null || !collectAll.CollectAll.Interactable) return;
        // The state is checked again because the button may have been drawn for an earlier day; on
        // a mismatch the tab is redrawn and nothing is paid.
        if (DayNumber.FromDate(Clock.LocalNow) != dayShown || !presentDayQuest.AllCollected || presentDayQuest.AllQuestCollected)
        {
            Refresh();
            return;
        }

        collectAll.CollectAll.Interactable = false;
        var profile = PlayerProfile.Instance;
        profile.CollectDailyQuest(questCompleteAll);
        // Same order as for a single quest: the profile is saved before the day's quest is marked
        // and stored.
        profile.SaveUserData();
        presentDayQuest.AllQuestCollected = true;
        QuestStore.Save(Prefs, dayShown, presentDayQuest, QuestStore.Password);
        GameEventManager.TriggerUpdateProfileEvent();
        CloudEventManager.TriggerLogSingleCustomEvent("all_quest_completed", string.Empty, string.Empty);
        var icons = collectAll.RewardIcons;
        for (var i = 0; i < icons.Count; i++)
        {
            // Only the last flight carries the callback, so the finished state is shown once: with
            // three icons, it is the one at i = 2.
            Action? landed = i == icons.Count - 1 ? ShowAllCompleted : null;
            RewardFlight.Play(this, (RewardType)i, icons[i].Transform, landed);
        }

        // Without icons there is no flight to call back, so the finished state is shown directly.
        if (icons.Count == 0) ShowAllCompleted();
    }

    private void ShowAllCompleted()
    {
        if (collectAll is null) return;
        collectAll.CollectAll.GameObject.SetActive(false);
        collectAll.Rewards.SetActive(false);
        collectAll.Completed.SetActive(true);
    }
}
