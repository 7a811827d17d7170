/*
 * Shows lifetime goals in rows and pays their rewards. Items and rows are paired by index, and the
 * targets, counts and rewards are read from PlayerProfile whenever a row is drawn. A press on
 * Collect goes to CollectRewards, which pays and saves, then starts the reward's flight; the
 * flight's end calls OnCollectDone, which refills the bar through UpdateNextTarget or, when the
 * tab is hidden, redraws the row at once.
 */
using System.Collections;
using System.Globalization;
using engine;
using engine.rendering;
using engine.ui;
using helper.firebase;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>
/// The achievements tab of the missions popup: each lifetime goal with its current target, progress and reward.
/// Collecting pays exactly the reward shown and saves, then the bar refills towards the next target.
/// </summary>
public sealed class AchievementsMenu : Component
{
    public const float FILL_STEP = 0.05f;
    public const float FILL_INTERVAL = 0.025f;

    public IReadOnlyList<AchievementItem> achievementItems = [];
    public IReadOnlyList<AchievementRow> rows = [];
    public Color colorProgress = Color.White;
    public Color colorCompleted = Color.White;

    public override void Awake()
    {
        // The shorter list sets the limit, so an item without a row is skipped. Both lists must be
        // filled before this runs, or no button gets its listener.
        for (var k = 0; k < rows.Count && k < achievementItems.Count; k++)
        {
            // Declared inside the loop, so each listener keeps its own item.
            var item = achievementItems[k];
            var row = rows[k];
            row.Icon.Sprite = item.Icon;
            row.RewardIcon.Sprite = RewardFlights.SpriteOf(item.Reward.Type);
            row.Collect.OnClick.AddListener(() => CollectRewards(item));
        }
    }

    public override void OnEnable()
    {
        for (var k = 0; k < rows.Count && k < achievementItems.Count; k++) Show(k);
    }

    /// <summary>Pays the reward on show, counts the collection and saves; the row refills once the reward has flown.</summary>
    public void CollectRewards(AchievementItem achievementItem)
    {
        ArgumentNullException.ThrowIfNull(achievementItem);
        var k = IndexOf(achievementItem);
        if (k < 0) return;
        var row = rows[k];
        var profile = PlayerProfile.Instance;
        profile.NextAchievementTarget(achievementItem, out var ready);
        // A hidden Collect button also means that a collection is under way, so a second call
        // before the row has refilled pays nothing.
        if (!ready || !row.Collect.GameObject.ActiveSelf) return;
        row.Collect.GameObject.SetActive(false);
        row.RewardCount.Color = colorProgress;
        // Payment and save come before the flight, so the reward does not depend on the animation
        // reaching its end.
        profile.CollectAchievement(achievementItem);
        profile.SaveUserData();
        GameEventManager.TriggerUpdateProfileEvent();
        AchievementEventManager.TriggerMissionRewardCollectEvent(MissionType.ACHIEVEMENT);
        var count = CountOf(achievementItem);
        CloudEventManager.TriggerLogSingleCustomEvent("achievement_unlocked", achievementItem.Type.ToString(), count.ToString(CultureInfo.InvariantCulture));
        RewardFlight.Play(this, achievementItem.Reward.Type, row.RewardIcon.Transform, () => OnCollectDone(achievementItem));
    }

    public void OnCollectDone(AchievementItem achievementItem)
    {
        // A coroutine needs an active object; with the tab hidden the row is drawn in its final
        // state instead.
        if (GameObject.ActiveInHierarchy) StartCoroutine(UpdateNextTarget(achievementItem));
        else
        {
            var k = IndexOf(achievementItem);
            if (k >= 0) Show(k);
        }
    }

    /// <summary>Refills the bar from empty to the progress towards the new target, then shows the new reward.</summary>
    public IEnumerator UpdateNextTarget(AchievementItem achievementItem)
    {
        var k = IndexOf(achievementItem);
        if (k < 0) yield break;
        var row = rows[k];
        var profile = PlayerProfile.Instance;
        var target = profile.NextAchievementTarget(achievementItem, out var ready);
        var progress = Progress(CountOf(achievementItem), target);
        row.ProgressFill.FillAmount = 0f;
        // The loop stops before a step would reach the goal, and the line after it sets the exact
        // value. For a progress of 0.12 the bar shows 0.05, 0.10, then 0.12.
        while (row.ProgressFill.FillAmount + FILL_STEP < progress)
        {
            row.ProgressFill.FillAmount += FILL_STEP;
            yield return new WaitForSeconds(FILL_INTERVAL);
        }

        row.ProgressFill.FillAmount = progress;
        ShowTexts(k, target);
        yield return null;
        // Without a further target reached, Collect stays hidden and the count keeps the progress
        // colour set by CollectRewards.
        if (!ready) yield break;
        row.Collect.GameObject.SetActive(true);
        row.RewardCount.Color = colorCompleted;
    }

    private void Show(int k)
    {
        var item = achievementItems[k];
        var row = rows[k];
        var target = PlayerProfile.Instance.NextAchievementTarget(item, out var ready);
        ShowTexts(k, target);
        row.ProgressFill.FillAmount = ready ? 1f : Progress(CountOf(item), target);
        row.Collect.GameObject.SetActive(ready);
        row.RewardCount.Color = ready ? colorCompleted : colorProgress;
    }

    private void ShowTexts(int k, int target)
    {
        var item = achievementItems[k];
        var row = rows[k];
        // The item's title is a format string: {0} in it becomes the target, with 1000 written as
        // 1,000.
        row.Title.Value = string.Format(CultureInfo.InvariantCulture, item.Title, target.ToString("N0", CultureInfo.InvariantCulture));
        row.Progress.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", CountOf(item).ToString("N0", CultureInfo.InvariantCulture), target.ToString("N0", CultureInfo.InvariantCulture));
        row.RewardCount.Value = PlayerProfile.Instance.AchievementRewardTotal(item).ToString("N0", CultureInfo.InvariantCulture);
    }

    private int IndexOf(AchievementItem item)
    {
        for (var k = 0; k < achievementItems.Count && k < rows.Count; k++)
        {
            // Compares by reference, so another instance with equal values is not found and gives
            // -1.
            if (ReferenceEquals(achievementItems[k], item)) return k;
        }

        return -1;
    }

    private static int CountOf(AchievementItem item)
    {
        var levels = PlayerProfile.Instance.GetAchievementsLevel();
        var t = (int)item.Type;
        // The achievement type's number is the index into the profile's levels; one outside the
        // array counts as 0.
        return t >= 0 && t < levels.Length ? levels[t] : 0;
    }

    /// <summary>
    /// A target of zero or less counts as full, which avoids dividing by zero. The cast keeps the
    /// fraction: 30 of 120 gives 0.25, and 150 of 120 is clamped to 1.
    /// </summary>
    private static float Progress(int count, int target) => target <= 0 ? 1f : Math.Clamp(count / (float)target, 0f, 1f);
}
