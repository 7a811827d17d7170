using System.Globalization;
using engine;
using helper.firebase;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The welcome-back gift opened from a reminder: fixed credits and powerups, paid and saved once.</summary>
public sealed class WelcomeBackPopup : Component
{
    private bool isCollected;

    /// <summary>Bingo credits, then common, medium and rare powerups.</summary>
    public int[] rewardAmount = [0, 0, 0, 0];

    /// <summary>The row of reward items, children "Item1" to "Item4", each with "Icon" and "Count".</summary>
    public Transform? rewardTransform;

    public Button? btnCollect;

    public override void Awake() => btnCollect?.OnClick.AddListener(Collect);

    public override void Start()
    {
        for (var i = 0; i < rewardAmount.Length; i++)
        {
            var label = rewardTransform?.Find($"Item{i + 1}/Count")?.GameObject.GetComponent<Text>();
            if (label is not null) label.Value = rewardAmount[i].ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pays the gift and saves, then flies every item to its counter; a second press does nothing.</summary>
    public void Collect()
    {
        if (isCollected) return;
        isCollected = true;
        if (btnCollect is not null) btnCollect.Interactable = false;
        var profile = PlayerProfile.Instance;
        int At(int i) => i < rewardAmount.Length ? rewardAmount[i] : 0;
        CloudEventManager.TriggerLogRewardEarnEvent("welcome_back", new Dictionary<string, int>
        {
            ["reward_credits"] = At(0),
            ["reward_powerups_common"] = At(1),
            ["reward_powerups_medium"] = At(2),
            ["reward_powerups_rare"] = At(3),
        }, profile.LogStats());
        profile.UpdateBingoCredits(At(0));
        profile.UpdatePowerup([At(1), At(2), At(3)]);
        profile.SaveUserData();
        GameEventManager.TriggerUpdateProfileEvent();

        var items = rewardTransform;
        if (items is null || items.ChildCount == 0)
        {
            OnCollectDone();
            return;
        }

        for (var i = 0; i < items.ChildCount; i++)
        {
            var item = items.GetChild(i);
            var from = item.Find("Icon") ?? item;
            if (i == 0) RewardFlight.Play(this, RewardType.BINGO_CREDIT, from, OnCollectDone);
            else RewardFlight.Play(this, RewardType.POWERUPS, from, null);
        }
    }

    /// <summary>The gift landed: the popup closes.</summary>
    public void OnCollectDone() => GetComponent<Popup>()?.Close();
}
