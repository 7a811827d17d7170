using engine;
using engine.rendering;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>
/// The level popup of a map: its picture, ticket price, puzzle progress and completion rewards, and Play, which
/// selects the map, loads its content and then opens the level.
/// </summary>
public sealed class LevelSelect : Component
{
    private MapItem? mapItem;

    public Image? popupPicture;
    public Text? labelTitle;
    public Text? labelTicketCost;
    public Text? labelPuzzle;
    public Image? puzzleFill;

    /// <summary>Gems, bingo credits and XP of the map-completed reward, in that order.</summary>
    public Text?[] rewardSlots = [];

    /// <summary>Common, medium and rare powerups of the map-completed reward.</summary>
    public Text?[] powerupSlots = [];
    public Button? btnPlay;
    public Text? labelPlay;
    public Text? labelStatus;
    public MapAddressableLoad? addressableLoad;

    public MapItem? MapItem => mapItem;

    public override void Start()
    {
        btnPlay?.OnClick.AddListener(OnPlayClick);
        if (addressableLoad is null) return;
        addressableLoad.onAddressableLoaded.AddListener(OnLevelDataLoaded);
        addressableLoad.onAddressableFailed.AddListener(OnLevelDataFailed);
    }

    public override void OnDestroy()
    {
        btnPlay?.OnClick.RemoveListener(OnPlayClick);
        if (addressableLoad is null) return;
        addressableLoad.onAddressableLoaded.RemoveListener(OnLevelDataLoaded);
        addressableLoad.onAddressableFailed.RemoveListener(OnLevelDataFailed);
    }

    /// <summary>Shows one map: its picture, price, pieces collected of its total and its completion rewards.</summary>
    public void Init(MapItem item, SpriteRef popupBg)
    {
        ArgumentNullException.ThrowIfNull(item);
        mapItem = item;
        if (popupPicture is not null) popupPicture.Sprite = popupBg;
        if (labelTitle is not null) labelTitle.Value = "MAP " + item.MapIndex;
        if (labelTicketCost is not null) labelTicketCost.Value = item.TicketCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var collected = PlayerProfile.Instance.GetPuzzlePieceCollected(item.MapIndex);
        if (labelPuzzle is not null) labelPuzzle.Value = $"{collected}/{item.TotalPuzzlePiece}";
        if (puzzleFill is not null) puzzleFill.FillAmount = item.TotalPuzzlePiece == 0 ? 0f : (float)collected / item.TotalPuzzlePiece;
        Fill(rewardSlots, item.LevelCompleteReward);
        Fill(powerupSlots, item.PowerupRewards);
        SetStatus(string.Empty);
        if (btnPlay is not null) btnPlay.Interactable = true;
    }

    private void OnPlayClick()
    {
        if (addressableLoad is { LastError.Length: > 0, loadStatus: AssetLoadStatus.FAILED } load && mapItem is not null)
        {
            Retry(load);
            return;
        }

        OnPlay();
    }

    /// <summary>Selects the map and starts loading its content; the level opens once it is in.</summary>
    public void OnPlay()
    {
        try
        {
            if (mapItem is null)
            {
                CloudEventManager.TriggerLogCustomEvent("error_on_play_map_item", null);
                return;
            }

            PlayerProfile.Instance.MapSelected(mapItem.MapIndex);
            GameEventManager.TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus.STARTED);
            if (btnPlay is not null) btnPlay.Interactable = false;
            SetStatus("Getting the map ready…");
            if (addressableLoad is null) throw new InvalidOperationException("the popup has no map loader");
            addressableLoad.mapItem = mapItem;
            addressableLoad.LoadLevel();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            Log.Error("exp: " + e.Message);
            CloudEventManager.TriggerLogCustomEvent("error_on_play", null);
        }
    }

    /// <summary>The map's content is in: the map scene takes over and opens the level.</summary>
    public void OnLevelDataLoaded()
    {
        SetStatus("Here we go!");
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Level);
    }

    private void OnLevelDataFailed(string error)
    {
        // The player keeps a way forward: Play becomes Retry, and the load also retries when the connection returns.
        SetStatus(error == "offline" ? "No connection: waiting for it to come back" : "The map could not be loaded");
        if (labelPlay is not null) labelPlay.Value = "RETRY";
        if (btnPlay is not null) btnPlay.Interactable = true;
    }

    private void Retry(MapAddressableLoad load)
    {
        if (btnPlay is not null) btnPlay.Interactable = false;
        if (labelPlay is not null) labelPlay.Value = "PLAY";
        SetStatus("Trying again…");
        GameEventManager.TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus.STARTED);
        load.tryAgain = false;
        load.LoadLevel(load.LastError);
    }

    private void SetStatus(string text)
    {
        if (labelStatus is not null) labelStatus.Value = text;
    }

    private static void Fill(Text?[] slots, int[] values)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } slot) slot.Value = (i < values.Length ? values[i] : 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
