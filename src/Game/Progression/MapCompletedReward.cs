/*
 * Remembers that a map was completed and offers its reward once the match's own rewards are
 * collected. A MapCompleted upgrade event raises isMapCompleted, and the later
 * EndRewardCollectDone state fills and shows the panel; in the other order nothing would appear at
 * that point. Collecting pays through PlayerProfile, then a coroutine announces Ready, which comes
 * back to OnPlayerStateChange to lower the flag and hide the panel.
 */
using System.Collections;
using System.Globalization;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The map-completed reward in the level: shown after the match's rewards when its last puzzle piece was found; Collect pays it.</summary>
public sealed class MapCompletedReward : Component
{
    public bool isMapCompleted;
    public GameObject? panel;
    public AssembledPuzzle? puzzle;

    /// <summary>Gems, bingo credits and XP of the reward.</summary>
    public Text?[] rewardSlots = [];

    /// <summary>Common, medium and rare powerups of the reward.</summary>
    public Text?[] powerupSlots = [];
    public Button? btnCollect;
    public LevelProperty levelProperty = LevelProperty.Shared;

    public override void Start()
    {
        GameEventManager.AddPlayerUpgradeEvent(OnPlayerUpgrade);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        btnCollect?.OnClick.AddListener(OnCollectClick);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemovePlayerUpgradeEvent(OnPlayerUpgrade);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        btnCollect?.OnClick.RemoveListener(OnCollectClick);
    }

    public void OnCollectClick()
    {
        // The button is disabled after paying, so a second click before the panel closes pays
        // nothing; Show enables it again.
        if (btnCollect is { Interactable: false }) return;
        PlayerProfile.Instance.UpdateMapCompletedReward();
        GameEventManager.TriggerUpdateProfileEvent();
        if (btnCollect is not null) btnCollect.Interactable = false;
        StartCoroutine(ReadyAtEndOfFrame());
    }

    private IEnumerator ReadyAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        // Time runs at normal speed again before listeners hear of Ready.
        Time.TimeScale = 1f;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
    }

    private void OnPlayerUpgrade(PlayerUpgradeType type, int upgrade)
    {
        if (type == PlayerUpgradeType.MapCompleted) isMapCompleted = true;
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.EndRewardCollectDone && isMapCompleted)
        {
            Show();
        }
        else if (state == PlayerState.Ready)
        {
            // Left raised, the flag would show the panel again after the next match, even with no
            // map completed.
            isMapCompleted = false;
            panel?.SetActive(false);
        }
    }

    private void Show()
    {
        var profile = PlayerProfile.Instance;
        var helper = profile.mapHelper;
        puzzle?.Show();
        // Without a map table the slots read 0 instead of keeping old text.
        Fill(rewardSlots, helper?.MapCompletedRewards ?? [0, 0, 0]);
        Fill(powerupSlots, helper?.PowerupRewards ?? [0, 0, 0]);
        if (btnCollect is not null) btnCollect.Interactable = true;
        panel?.SetActive(true);
        SoundController.Instance?.PlaySfx(SoundCatalogue.MapCompleted);
    }

    private static void Fill(Text?[] slots, int[] values)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            // Unassigned slots are skipped and slots without a value show 0: values [5, 10] in
            // three slots read 5, 10, 0.
            if (slots[i] is { } slot) slot.Value = (i < values.Length ? values[i] : 0).ToString(CultureInfo.InvariantCulture);
        }
    }
}
