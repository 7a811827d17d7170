using System.Collections;
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>
/// The map screen: one button per map, open ones with their puzzle counter, locked ones with the level that opens
/// them; a tap opens the map's level popup, and once its content is loaded the level scene follows.
/// </summary>
public sealed class Map : Component
{
    public const string LEVEL_SCENE = "Level";
    public const float LEVEL_LOAD_DELAY = 0.25f;
    public const float LOCKED_SHAKE_SECONDS = 0.45f;

    private readonly List<MapButtonView> buttons = [];
    private bool drawn;
    private bool waitingForProfile;
    private bool loadingLevel;
    private int chosenMap;

    public MapHelper? mapHelper;
    public GameInitData? gameInitData;
    public LevelProperty levelProperty = LevelProperty.Shared;
    public PopupLauncher? levelPopupLauncher;

    /// <summary>Locked colours: entry 0 for the icon background, ring and title face, entry 1 for the title outline.</summary>
    public Color[] lockedColorTitle = [Color.FromHex("#6E6A86"), Color.FromHex("#3A3650")];

    /// <summary>Open colours, the same roles as <see cref="lockedColorTitle"/>, plus the ring per map.</summary>
    public Color[] unlockedColorTitle = [Color.White, Color.FromHex("#2A1A5E")];
    public Color[] ringColors = [];

    /// <summary>The paged scroll of the maps, turned to the page of the current map when drawn.</summary>
    public ScrollSnap? pager;

    /// <summary>Where a map's button sits along the scroll, in pages (map 1 on page 0).</summary>
    public Func<int, int>? pageOfMap;

    public IReadOnlyList<MapButtonView> Buttons => buttons;

    public int ChosenMap => chosenMap;

    /// <summary>Adds the next map button (map 1 first).</summary>
    public void AddMapButton(MapButtonView view)
    {
        var map = buttons.Count + 1;
        buttons.Add(view);
        view.Button.OnClick.AddListener(() =>
        {
            if (PlayerProfile.Instance.IsMapUnlocked(map)) OnLevelSelected(map);
            else ShowLocked(view);
        });
    }

    /// <summary>A tap on a locked map: it shakes its lock and its "Unlock at Level N" line, so the tap is seen and answered.</summary>
    public static void ShowLocked(MapButtonView view)
    {
        SoundController.Instance?.PlaySfx(SoundCatalogue.WrongDaub);
        var icon = view.LockedIcon.Transform;
        icon.TweenShakeRotation(LOCKED_SHAKE_SECONDS, 18f).SetLink(view.LockedIcon);
        var label = view.LockLabel.Transform;
        label.LocalScale = System.Numerics.Vector2.One;
        label.TweenPunchScale(new System.Numerics.Vector2(0.18f), LOCKED_SHAKE_SECONDS, 6).SetLink(view.LockLabel.GameObject);
    }

    public override void Start()
    {
        GameEventManager.AddEnableLoadingEvent(OnEnableLoading);
        if (PlayerProfile.Instance.IsGameLoaded)
        {
            Draw();
            return;
        }

        waitingForProfile = true;
        GameEventManager.AddPlayerProfileLoadedEvent(OnPlayerProfileLoaded);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemoveEnableLoadingEvent(OnEnableLoading);
        if (waitingForProfile) GameEventManager.RemovePlayerProfileLoadedEvent(OnPlayerProfileLoaded);
    }

    /// <summary>Shows every map's lock state and puzzle counter from the profile.</summary>
    public void Draw()
    {
        if (!drawn)
        {
            Log.Info($"Map screen ready: {PlayerProfile.Instance.MapUnlocked} of {buttons.Count} maps open");
            // Back from a level, the map played is in view.
            if (pager is not null && pageOfMap is not null) pager.GoToPage(pageOfMap(Math.Max(1, PlayerProfile.Instance.CurrentMap)), animate: false);
        }

        drawn = true;
        var profile = PlayerProfile.Instance;
        var unlockLevels = gameInitData?.MapUnlockedAtLevel ?? [];
        for (var i = 1; i <= buttons.Count; i++)
        {
            var view = buttons[i - 1];
            var unlocked = profile.IsMapUnlocked(i);
            // A locked map still takes taps, to say why it does not open.
            view.Button.Interactable = true;
            view.UnlockedIcon.SetActive(unlocked);
            view.PuzzleCounter.GameObject.SetActive(unlocked);
            view.LockedIcon.SetActive(!unlocked);
            view.LockLabel.GameObject.SetActive(!unlocked);
            if (unlocked)
            {
                view.PuzzleCounter.Value = $"{profile.GetPuzzlePieceCollected(i)}/{mapHelper?.GetTotalPuzzlePieceOfMap(i) ?? 0}";
                view.IconBackground.Color = unlockedColorTitle[0];
                view.Ring.Color = i - 1 < ringColors.Length ? ringColors[i - 1] : unlockedColorTitle[0];
                view.Title.Color = unlockedColorTitle[0];
                view.Title.OutlineColor = unlockedColorTitle[1];
            }
            else
            {
                var level = i - 1 < unlockLevels.Length ? unlockLevels[i - 1] : 0;
                view.LockLabel.Value = $"Unlock at Level {level}";
                view.IconBackground.Color = lockedColorTitle[0];
                view.Ring.Color = lockedColorTitle[0];
                view.Title.Color = lockedColorTitle[0];
                view.Title.OutlineColor = lockedColorTitle[1];
            }
        }
    }

    public bool IsDrawn => drawn;

    /// <summary>Opens the level popup of a map.</summary>
    public void OnLevelSelected(int map)
    {
        chosenMap = map;
        var item = mapHelper?.GetMapItem(map);
        if (item is null)
        {
            CloudEventManager.TriggerLogCustomEvent("error_popup_null", null);
            return;
        }

        var popup = levelPopupLauncher?.LaunchP();
        var select = popup?.GetComponent<LevelSelect>();
        if (select is null)
        {
            CloudEventManager.TriggerLogCustomEvent("error_popup_null_" + map, null);
            return;
        }

        select.Init(item, levelProperty.GetPopupBackground(map));
    }

    private void OnPlayerProfileLoaded()
    {
        waitingForProfile = false;
        GameEventManager.RemovePlayerProfileLoadedEvent(OnPlayerProfileLoaded);
        Draw();
    }

    private void OnEnableLoading(bool enable, LoadingType type)
    {
        if (!enable || type != LoadingType.Level || loadingLevel || chosenMap == 0) return;
        loadingLevel = true;
        levelProperty.MapItem = mapHelper?.GetMapItem(chosenMap);
        StartCoroutine(LoadLevel());
    }

    private IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(LEVEL_LOAD_DELAY);
        Scenes.LoadSceneAsync(LEVEL_SCENE);
    }
}
