using engine;
using engine.assets;
using engine.ui;
using helper.firebase;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// Loads a map's content package before its level opens: asks how much is missing, downloads it with a progress bar,
/// places the assets on the map's <see cref="MapItem"/> and reports. A failure is reported at once (so the popup can be
/// closed and the load retried) and retried by itself when the connection comes back.
/// </summary>
public sealed class MapAddressableLoad : Component
{
    public const string MISMATCH_KEY = "mismatch_assetLoad_";

    private ContentOperation<long>? sizeQuery;
    private ContentOperation<IReadOnlyList<ContentPackage>>? operationHandle;
    private string lastError = string.Empty;

    public MapItem? mapItem;
    public GameObject? progressBar;
    public Text? progressText;
    public Image? progressFill;

    /// <summary>Runs when the assets are in place: the level popup's OnLevelDataLoaded.</summary>
    public UIEvent onAddressableLoaded { get; } = new();

    /// <summary>Runs with the reason when a load fails, so the popup can offer a retry.</summary>
    public UIEvent<string> onAddressableFailed { get; } = new();

    public bool showProgress;
    public string level = string.Empty;
    public string playAssetLoadError = string.Empty;
    public bool tryAgain;
    public AssetLoadStatus loadStatus = AssetLoadStatus.NONE;

    /// <summary>The content catalogue: the one registered with the engine, else the backend's packages.</summary>
    public IContentCatalogue? Catalogue { get; set; }

    public float PercentCompleted => operationHandle?.PercentComplete ?? 0f;

    /// <summary>Why the last load failed; empty when it did not.</summary>
    public string LastError => lastError;

    public override void Awake()
    {
        Catalogue ??= Context.GetService<IContentCatalogue>()
            ?? new HttpContentCatalogue(Context.GetService<IHttpService>() ?? new DesktopHttpService(), AssetFiles.Of(Context));
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    public override void OnDestroy()
    {
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
        // A popup closed during its download lets the download go.
        operationHandle?.Cancel();
        operationHandle = null;
        sizeQuery = null;
    }

    /// <summary>Starts loading <see cref="mapItem"/>'s package.</summary>
    public void LoadLevel()
    {
        if (mapItem is null)
        {
            Fail("no map to load");
            return;
        }

        if (IsLoading) return;
        Log.Info("Loading from Google cloud");
        showProgress = false;
        progressBar?.SetActive(false);
        level = "map" + mapItem.MapIndex;
        Log.Info("Load map: " + level);
        loadStatus = AssetLoadStatus.IN_PROGRESS;
        if (InternetChecker.Instance is not { IsConnected: true })
        {
            Fail("offline");
            return;
        }

        sizeQuery = Catalogue!.GetDownloadSize(level);
    }

    /// <summary>Loads again after an earlier attempt failed with <paramref name="error"/>.</summary>
    public void LoadLevel(string error)
    {
        playAssetLoadError = error ?? string.Empty;
        Log.Info("Try again G");
        LoadLevel();
    }

    public bool IsLoading => sizeQuery is not null || operationHandle is not null;

    public override void Update()
    {
        if (sizeQuery is not null && sizeQuery.Poll())
        {
            var query = sizeQuery;
            sizeQuery = null;
            OnDownloadSizeResult(query);
        }

        if (operationHandle is null) return;
        var done = operationHandle.Poll();
        if (showProgress && progressBar is not null) ShowProgress(operationHandle.PercentComplete);
        if (!done) return;
        var operation = operationHandle;
        operationHandle = null;
        OnDownloadResult(operation);
    }

    private void OnDownloadSizeResult(ContentOperation<long> query)
    {
        if (!query.IsSucceeded)
        {
            Fail(query.Error ?? "the download size is unknown");
            return;
        }

        Log.Info("operation: " + level);
        Log.Info("size: " + query.Result);
        if (query.Result > 0)
        {
            showProgress = true;
            progressBar?.SetActive(true);
            ShowProgress(0f);
        }

        operationHandle = Catalogue!.DownloadDependencies(level);
    }

    private void OnDownloadResult(ContentOperation<IReadOnlyList<ContentPackage>> operation)
    {
        var mapNumber = mapItem!.MapIndex;
        if (playAssetLoadError.Length > 0) LogEvent($"ast_ld_g_{mapNumber}_{playAssetLoadError}");
        if (!operation.IsSucceeded || operation.Result is not { Count: > 0 } packages)
        {
            Log.Info("Asset load failed");
            Fail(operation.Error ?? "the download gave no package");
            return;
        }

        try
        {
            // Reset once for the whole load, so a second package cannot wipe the pieces of the first.
            MapContentPlacer.ResetPieces(mapItem);
            foreach (var package in packages)
            {
                Log.Info("Asset bundle: " + package.Key);
                Log.Info("Asset bundle name: " + package.Key);
                foreach (var problem in MapContentPlacer.Place(mapItem, package, Log.Info))
                {
                    Log.Warning(problem);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            Fail("exp: " + e.Message);
            return;
        }

        if (showProgress) ShowProgress(1f);
        if (playAssetLoadError.Length > 0)
        {
            LogEvent($"ast_ld_g_sucess_{mapNumber}_{playAssetLoadError}");
            Log.Info("Try again G succed");
            if (Prefs.GetInt(MISMATCH_KEY + level, 0) != 1) Prefs.SetInt(MISMATCH_KEY + level, 1);
            playAssetLoadError = string.Empty;
        }

        lastError = string.Empty;
        loadStatus = AssetLoadStatus.COMPLETED;
        GameEventManager.TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus.COMPLETED);
        onAddressableLoaded.Invoke(Log);
    }

    private void Fail(string error)
    {
        Log.Warning($"Map content {level}: {error}");
        lastError = error;
        tryAgain = true;
        loadStatus = AssetLoadStatus.FAILED;
        GameEventManager.TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus.FAILED);
        onAddressableFailed.Invoke(error, Log);
    }

    private void OnInternetStatusUpdate(bool connected)
    {
        if (!connected || !tryAgain || loadStatus != AssetLoadStatus.FAILED) return;
        tryAgain = false;
        Log.Info("Try again");
        LoadLevel(lastError);
    }

    private void ShowProgress(float fraction)
    {
        if (progressText is not null) progressText.Value = Math.Round(fraction * 100f, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (progressFill is not null) progressFill.FillAmount = fraction;
    }

    private static void LogEvent(string name) => CloudEventManager.TriggerLogCustomEvent(name, null);
}
