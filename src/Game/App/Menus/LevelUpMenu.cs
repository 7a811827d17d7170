using System.Collections;
using System.Globalization;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The level-up menu: the level reached and its reward; Collect pays it and closes the menu a moment later.</summary>
public sealed class LevelUpMenu : Component
{
    public const float CLOSE_DELAY = 0.5f;

    public Text? labelLevel;
    public Text? labelCredits;
    public Text? labelPowerups;
    public Button? btnCollect;

    public override void Awake() => btnCollect?.OnClick.AddListener(OnCollect);

    public override void OnDestroy() => btnCollect?.OnClick.RemoveListener(OnCollect);

    public override void OnEnable()
    {
        var reward = LevelHelper.GetLevelUpReward();
        if (labelLevel is not null) labelLevel.Value = PlayerProfile.Instance.Level.ToString(CultureInfo.InvariantCulture);
        if (labelCredits is not null) labelCredits.Value = reward.BingoCredit.ToString(CultureInfo.InvariantCulture);
        if (labelPowerups is not null) labelPowerups.Value = reward.TotalPowerup.ToString(CultureInfo.InvariantCulture);
        if (btnCollect is not null) btnCollect.Interactable = true;
        SoundController.Instance?.PlaySfx(SoundCatalogue.LevelUp);
    }

    public void OnCollect()
    {
        if (btnCollect is { Interactable: false }) return;
        // Computed again now: the reward of the level reached, however many levels the match gave.
        PlayerProfile.Instance.UpdateLevelUpReward(LevelHelper.GetLevelUpReward());
        GameEventManager.TriggerUpdateProfileEvent();
        if (btnCollect is not null) btnCollect.Interactable = false;
        StartCoroutine(CloseSoon());
    }

    public void Close() => GetComponent<UIHudItem>()?.Close();

    private IEnumerator CloseSoon()
    {
        yield return new WaitForSeconds(CLOSE_DELAY);
        Close();
    }
}
