/*
 * Leads a new player from the map into the tutorial level, in steps that each wait for the one
 * before. Becoming active runs OnInit through the base class, which hides the steps and plays the
 * entry motion; OnEnter then shows the welcome, which types itself out. Its completion shows the
 * let's-play message, the let's-play click reveals the start button, and Start hands tutorialMap
 * to addressableLoad. A successful load opens the level scene after a short delay, while a failed
 * one brings the start button back.
 */
using System.Collections;
using System.Numerics;
using engine;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The new player's welcome on the map: a typed welcome, a let's-play step that highlights the start button, and
/// Start, which loads the tutorial map and opens its level.
/// </summary>
public sealed class MapTutorialController : TutorialController
{
    public const float LEVEL_LOAD_DELAY = 0.25f;

    public GameObject? welcomeMessage;
    public GameObject? letsPlayMessage;
    public Button? btnLetsPlay;
    public Button? btnStartGame;
    public GameObject? highlight;
    public LevelProperty levelProperty = LevelProperty.Shared;
    public MapItem? tutorialMap;
    public MapAddressableLoad? addressableLoad;

    private bool listeningForProfile;

    public override void Start()
    {
        // The search must include inactive children, because OnInit hides the welcome message
        // until the entry motion has ended.
        welcomeMessage?.GetComponentInChildren<TutorialText>(includeInactive: true)?.onTextComplete.AddListener(OnWelcomeMessageFinished);
        btnLetsPlay?.OnClick.AddListener(OnLetsPlayClick);
        btnStartGame?.OnClick.AddListener(OnStartGameClick);
        if (addressableLoad is not null)
        {
            addressableLoad.onAddressableLoaded.AddListener(OnLevelDataLoaded);
            addressableLoad.onAddressableFailed.AddListener(OnLevelDataFailed);
        }
    }

    public override void OnDestroy()
    {
        if (listeningForProfile) GameEventManager.RemovePlayerProfileLoadedEvent(OnProfileLoaded);
        btnLetsPlay?.OnClick.RemoveListener(OnLetsPlayClick);
        btnStartGame?.OnClick.RemoveListener(OnStartGameClick);
    }

    public override void OnInit()
    {
        // Set here and cleared in OnProfileLoaded, so OnDestroy removes the listener only while it
        // is still registered.
        listeningForProfile = true;
        GameEventManager.AddPlayerProfileLoadedEvent(OnProfileLoaded);
        GameEventManager.TriggerTutorialActivateEvent();
        welcomeMessage?.SetActive(false);
        letsPlayMessage?.SetActive(false);
        startGameButton?.SetActive(false);
        Enter();
    }

    public override void OnEnter() => welcomeMessage?.SetActive(true);

    public override void OnExit() => GameObject.SetActive(false);

    public void OnWelcomeMessageFinished() => letsPlayMessage?.SetActive(true);

    public void OnLetsPlayClick()
    {
        if (btnLetsPlay is not null)
        {
            btnLetsPlay.Interactable = false;
            btnLetsPlay.GameObject.SetActive(false);
        }

        if (PlayerProfile.Instance.FTU) GameEventManager.TriggerCustomFTUEvent("ftu_map_lets_play");
        PlayHighlight();
    }

    public override void OnStartGameClick()
    {
        if (PlayerProfile.Instance.FTU) GameEventManager.TriggerCustomFTUEvent("ftu_map_start_game");
        // The chosen map is stored before the load begins, so it is in place by the time the level
        // scene opens.
        levelProperty.MapItem = tutorialMap;
        PlayerProfile.Instance.MapSelected(1);
        // Hidden before the load is requested, so a second click cannot request it again;
        // OnLevelDataFailed shows it again for another try.
        startGameButton?.SetActive(false);
        highlight?.SetActive(false);
        if (addressableLoad is null || tutorialMap is null)
        {
            Log.Error("The map tutorial has no map to load");
            return;
        }

        addressableLoad.mapItem = tutorialMap;
        addressableLoad.LoadLevel();
    }

    public void OnLevelDataLoaded() => StartCoroutine(LoadLevel());

    private void OnLevelDataFailed(string error) => startGameButton?.SetActive(true);

    private IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(LEVEL_LOAD_DELAY);
        Scenes.LoadSceneAsync(Map.LEVEL_SCENE);
    }

    private void OnProfileLoaded()
    {
        listeningForProfile = false;
        GameEventManager.RemovePlayerProfileLoadedEvent(OnProfileLoaded);
    }

    /// <summary>The start button shows with a ring pulsing around it twice (a ring round an empty place reads as a fault).</summary>
    private void PlayHighlight()
    {
        // Comes before the null check, so the player can still start when no highlight is
        // assigned.
        OnHighlightDone();
        if (highlight is null)
        {
            return;
        }

        highlight.SetActive(true);
        var ring = highlight.Transform;
        // The ring starts at 1.6 times its size and closes to 1, then swells to 1.15 and settles
        // at 1 again.
        ring.LocalScale = new Vector2(1.6f);
        Tweens.Sequence()
            .Append(ring.TweenScale(1f, Theme.Motion.Slow).SetEase(Ease.OutCubic))
            .Append(ring.TweenScale(1.15f, Theme.Motion.Normal).SetEase(Ease.InOutSine))
            .Append(ring.TweenScale(1f, Theme.Motion.Normal).SetEase(Ease.InOutSine))
            .SetLink(GameObject);
    }
}
