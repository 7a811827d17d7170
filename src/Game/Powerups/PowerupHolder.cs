/*
 * Runs the powerup meter as a cycle of charging, drawing, using and cooling. Each successful
 * strike raises currentProfressFill and restarts the routine that moves the bar; when the bar is
 * full, a type is drawn and a Filled event goes out, which this component also receives to enable
 * the button. A click spends one powerup, raises Activate and starts the cool-off, which drains
 * the bar and finally resets the count so that charging can begin again. The count, the cooling
 * counter and the bar's fill amount together decide which step is allowed, so they must change in
 * step. PlayerState.Play resets them for a new match.
 */
using System.Collections;
using engine;
using engine.animation;
using engine.audio;
using engine.rendering;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>The powerup meter: accepted daubs charge it, a full meter draws a powerup, the use button fires it, then it cools off.</summary>
public sealed class PowerupHolder : Component
{
    /// <summary>
    /// The bar grows by this amount every FILL_STEP_SECONDS, so going from empty to full takes
    /// about 20 steps.
    /// </summary>
    public const float FILL_STEP = 0.05f;
    public const float FILL_STEP_SECONDS = 0.01f;
    public const float COOL_STEP_SECONDS = 0.3f;
    public const float HAND_DELAY = 5f;
    public const float HAND_SHOWN = 10f;

    /// <summary>The shop's powerup tab.</summary>
    public const int SHOP_POWERUP_TAB = 2;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public int stepsToFill = 3;
    /// <summary>
    /// Counts accepted daubs, not a fraction: it runs from 0 to stepsToFill and stays at the top
    /// until the cool-off ends or a match starts.
    /// </summary>
    public float currentProfressFill;
    public int coolOfTime = 30;
    /// <summary>
    /// Counts cool-off steps taken, not seconds. It starts equal to coolOfTime, which means the
    /// meter is not cooling.
    /// </summary>
    public int coolingTimeSpent = 30;
    public PowerupType powerupType = PowerupType.None;
    public readonly List<PowerupType> singleUsedPowerups = [];
    public bool isPowerupTutorialPlayed;

    public GameObject? mainTransform;
    public Image? fillPowerupProgress;
    public Color fillUpColor = Color.White;
    public Color coolingOffColor = Color.Gray;
    public Image? currentpoweupIcon;
    public SpriteRef defulatPowerupIconSprite;
    public SpriteRef[] powerupIcons = new SpriteRef[7];
    public Button? btnUsePoweup;
    public Animator? iconAnimator;
    public GameObject? tutorialHand;
    public AudioClip? sndPowerupReady;

    /// <summary>Opens the shop on a tab; when not set, the request is raised on the game hub for whoever holds the popups.</summary>
    public Action<int>? shopPopupLauncher;
#pragma warning restore IDE1006

    /// <summary>
    /// Each handle is kept so that a restarted routine replaces the running one instead of both
    /// changing the same state.
    /// </summary>
    private Coroutine? fillRoutine;
    private Coroutine? coolRoutine;
    private Coroutine? handRoutine;

    public bool IsCooling => coolingTimeSpent < coolOfTime;

    public override void Start()
    {
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        btnUsePoweup?.OnClick.AddListener(OnClick);
        tutorialHand?.SetActive(false);
    }

    /// <summary>
    /// Mirrors Start: a handler added there needs its removal here, or the event managers would go
    /// on calling a destroyed component.
    /// </summary>
    public override void OnDestroy()
    {
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        btnUsePoweup?.OnClick.RemoveListener(OnClick);
    }

    public void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (IsCooling)
        {
            Log.Info("Cooling off");
            return;
        }

        // A full meter takes no more daubs until it is used, which also keeps the fill routine
        // from running again and drawing a second type.
        if (currentProfressFill >= stepsToFill)
        {
            Log.Info("Already Filled");
            return;
        }

        if (!success)
        {
            return;
        }

        currentProfressFill += 1;
        StopCoroutine(fillRoutine);
        // With stepsToFill at 3 the targets are 0.33, 0.67 and 1. A daub that arrives while the
        // bar is still moving continues from the current amount towards the new target.
        fillRoutine = StartCoroutine(FillUp(Math.Min(1f, currentProfressFill / stepsToFill)));
    }

    private IEnumerator FillUp(float target)
    {
        if (fillPowerupProgress is null)
        {
            yield break;
        }

        while (fillPowerupProgress.FillAmount < target)
        {
            yield return new WaitForSeconds(FILL_STEP_SECONDS);
            fillPowerupProgress.FillAmount += FILL_STEP;
        }

        // The steps can overshoot, for example 0.35 for a target of 0.33, so the bar is set back
        // to the exact value. Without a bar image the routine has already ended and no type is
        // drawn.
        fillPowerupProgress.FillAmount = target;
        if (fillPowerupProgress.FillAmount >= 0.99f)
        {
            fillPowerupProgress.FillAmount = 1f;
            yield return WaitForEndOfFrame.Instance;
            SelectRandomPowerupUpdate();
        }
    }

    /// <summary>Draws the type of the full meter, shows its icon and lets every open ticket choose its targets.</summary>
    public void SelectRandomPowerupUpdate()
    {
        var profile = PlayerProfile.Instance;
        var type = PowerupDraw.Select(profile.Powerups, singleUsedPowerups, Random);
        // A rare type counts as used once it is drawn, not when it is fired, so PowerupDraw will
        // not offer it again this match.
        if ((int)type >= PowerupDraw.FIRST_SINGLE_USE && !singleUsedPowerups.Contains(type))
        {
            singleUsedPowerups.Add(type);
        }

        // During the tutorial, DoubleDaub replaces whatever was drawn until the use button has
        // been handled once.
        if (profile.IsTutorial && !isPowerupTutorialPlayed)
        {
            type = PowerupType.DoubleDaub;
        }

        powerupType = type;
        Log.Info("##Powerup filled: " + type);
        if (currentpoweupIcon is not null)
        {
            currentpoweupIcon.Sprite = powerupIcons[(int)type];
        }

        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, type, null);
    }

    /// <summary>
    /// Handles Filled events from this meter and from MatchStartPowerup alike; the bar's fill
    /// amount tells them apart.
    /// </summary>
    public void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        if (state != PowerupState.Filled)
        {
            return;
        }

        Log.Info("###Ready to use powerup");
        // Match-start placements fill with an empty meter; only a charged meter offers its powerup.
        if (fillPowerupProgress is null || fillPowerupProgress.FillAmount < 0.99f)
        {
            return;
        }

        if (btnUsePoweup is not null)
        {
            btnUsePoweup.Interactable = true;
        }

        iconAnimator?.SetTrigger("blink");
        if (PlayerProfile.Instance.Level < RemoteConfigData.StopHintLevel)
        {
            StopCoroutine(handRoutine);
            handRoutine = StartCoroutine(HandHint());
        }

        SoundController.Instance?.PlayPowerupSfx(sndPowerupReady);
    }

    private IEnumerator HandHint()
    {
        yield return new WaitForSeconds(HAND_DELAY);
        var profile = PlayerProfile.Instance;
        // Checked again after the delay, because the button may have been used meanwhile. A
        // tutorial player who has not used a powerup yet gets no hand from here.
        if (btnUsePoweup is not { Interactable: true } || (profile.IsTutorial && !isPowerupTutorialPlayed))
        {
            yield break;
        }

        tutorialHand?.SetActive(true);
        yield return new WaitForSeconds(HAND_SHOWN);
        HideHandAnimation();
    }

    public void HideHandAnimation() => tutorialHand?.SetActive(false);

    /// <summary>The use button: spends one powerup of the drawn type, or opens the shop when the player has none.</summary>
    public void OnClick()
    {
        Log.Info("Activate powerups");
        if (powerupType == PowerupType.None)
        {
            return;
        }

        var profile = PlayerProfile.Instance;
        // A type missing from the inventory counts as zero. The shop branch leaves the button and
        // the full meter as they are, so the player can buy the type and press again.
        if (profile.Powerups.GetValueOrDefault(powerupType) <= 0)
        {
            if (shopPopupLauncher is not null)
            {
                shopPopupLauncher(SHOP_POWERUP_TAB);
            }
            else
            {
                GameEventManager.TriggerPopupLaunchEvent(PopupType.Shop, SHOP_POWERUP_TAB);
            }

            CloudEventManager.TriggerLogCustomEvent("open_shop_for_powerups", profile.LogStats());
            Log.Warning("Not Enough Powerup");
        }
        else
        {
            if (btnUsePoweup is not null)
            {
                btnUsePoweup.Interactable = false;
            }

            iconAnimator?.SetTrigger("idle");
            profile.UpdatePowerup(powerupType, -1);
            // The null payload marks this as a player's powerup, so its effects land with sound.
            PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, powerupType, null);
            StopCoroutine(coolRoutine);
            coolRoutine = StartCoroutine(CoolOff());
        }

        StopCoroutine(handRoutine);
        HideHandAnimation();
        if (profile.IsTutorial)
        {
            isPowerupTutorialPlayed = true;
        }
    }

    /// <summary>
    /// Drains the bar in coolOfTime steps: 30 steps of 0.3 seconds take about 9 seconds, and after
    /// step 15 the bar stands at 0.5.
    /// </summary>
    private IEnumerator CoolOff()
    {
        coolingTimeSpent = 0;
        if (fillPowerupProgress is not null)
        {
            fillPowerupProgress.Color = coolingOffColor;
            fillPowerupProgress.FillAmount = 1f;
        }

        if (currentpoweupIcon is not null)
        {
            currentpoweupIcon.Sprite = defulatPowerupIconSprite;
        }

        yield return WaitForEndOfFrame.Instance;
        while (coolingTimeSpent < coolOfTime)
        {
            coolingTimeSpent++;
            if (fillPowerupProgress is not null)
            {
                fillPowerupProgress.FillAmount = 1f - ((float)coolingTimeSpent / coolOfTime);
            }

            yield return new WaitForSeconds(COOL_STEP_SECONDS);
        }

        if (fillPowerupProgress is not null)
        {
            fillPowerupProgress.Color = fillUpColor;
        }

        // Cleared only after the last wait. IsCooling is already false during that wait, but the
        // full count still turns daubs away.
        currentProfressFill = 0;
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Play:
                ResetPowerupHolder();
                break;
            case PlayerState.MatchEnd:
                StopAllCoroutines();
                HideHandAnimation();
                mainTransform?.SetActive(false);
                break;
        }
    }

    /// <summary>An empty meter at the start of a match.</summary>
    public void ResetPowerupHolder()
    {
        // Must come first: a fill, hint or cool-off routine left from the last match would
        // otherwise write into the values reset below.
        StopAllCoroutines();
        mainTransform?.SetActive(true);
        powerupType = PowerupType.None;
        if (btnUsePoweup is not null)
        {
            btnUsePoweup.Interactable = false;
        }

        currentProfressFill = 0;
        // Ends a cool-off that was stopped halfway; its routine can no longer raise the counter,
        // and daubs would be refused for the whole match.
        coolingTimeSpent = coolOfTime;
        if (fillPowerupProgress is not null)
        {
            fillPowerupProgress.Color = fillUpColor;
            fillPowerupProgress.FillAmount = 0f;
        }

        if (currentpoweupIcon is not null)
        {
            currentpoweupIcon.Sprite = defulatPowerupIconSprite;
        }

        singleUsedPowerups.Clear();
        HideHandAnimation();
    }
}
