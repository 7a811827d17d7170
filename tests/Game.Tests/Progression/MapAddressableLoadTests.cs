/*
 * Drives MapAddressableLoad in a headless scene with a scripted catalogue and health check, and
 * looks at its status, progress display, retry and the content it puts into the map item. The
 * constructor builds the scene and captures the component in load; a test then sets up
 * FakeCatalogue, calls LoadLevel and runs frames before it reads the outcome. The component's own
 * events feed loaded and failures, and the global status event feeds statuses. InternetChecker and
 * the event managers hold static state, hence the shared collection and the resets around each
 * test.
 */
using engine;
using engine.assets;
using engine.rendering;
using engine.ui;
using helper.network;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.Progression;

[Collection(StaticStateCollection.Name)]
public sealed class MapAddressableLoadTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedHttpService http = new();
    private readonly FakeCatalogue catalogue = new();
    private readonly List<AssetLoadStatus> statuses = [];
    /// <summary>
    /// Assigned inside the scene callback, so it is null until LoadScene has built the Map scene in
    /// the constructor.
    /// </summary>
    private MapAddressableLoad load = null!;
    private int loaded;
    private readonly List<string> failures = [];

    public MapAddressableLoadTests()
    {
        // The checker's Instance is static and would outlive a test, so it is reset before the
        // scene adds a new one. The healthy answer is also scripted before that checker can ask
        // for it.
        InternetChecker.ResetForTests();
        host.Context.SetService<IHttpService>(http);
        http.When(ServiceEndpoints.HealthUrl, 200, "ok");
        host.Scenes.Register("Map", scene =>
        {
            scene.CreateRoot("InternetChecker").AddComponent<InternetChecker>();
            var root = scene.CreateRoot("Map");
            var bar = Ui.Node(root, "ProgressBar", Anchor.Center, new(400, 40));
            var text = Ui.Label(bar, "Text", "", Anchor.Stretch, default, 20, Color.White);
            var fill = bar.AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
            // Hidden from the start, so a visible bar in a test proves that the load itself showed
            // it.
            bar.SetActive(false);
            load = root.AddComponent<MapAddressableLoad>(l =>
            {
                l.Catalogue = catalogue;
                l.mapItem = new MapItem { MapIndex = 3 };
                l.progressBar = bar;
                l.progressText = text;
                l.progressFill = fill;
            });
            load.onAddressableLoaded.AddListener(() => loaded++);
            load.onAddressableFailed.AddListener(failures.Add);
        });
        host.Scenes.LoadScene("Map");
        host.RunFrames(3);
        // Subscribed after the scene's first frames, so statuses holds just the updates raised
        // from here on.
        GameEventManager.AddAssetLoadStatusUpdateEvent(statuses.Add);
    }

    public override void Dispose()
    {
        host.Dispose();
        InternetChecker.ResetForTests();
        base.Dispose();
    }

    private static AtlasSprite Piece(string name) => new(name, "data:p.png", Rect.Unit, new(128, 128));

    [Fact]
    public void A_package_already_kept_loads_without_a_progress_bar_and_moves_on()
    {
        // Size 0 means there is nothing to fetch, yet DownloadDependencies still runs once because
        // it is the call that hands over the packages.
        catalogue.Size = 0;
        load.LoadLevel();
        host.RunFrames(3);

        Assert.False(load.progressBar!.ActiveSelf);
        Assert.Equal(AssetLoadStatus.COMPLETED, load.loadStatus);
        Assert.Equal(1, loaded);
        Assert.Equal(1, catalogue.Downloads);
    }

    [Fact]
    public void A_download_shows_its_progress_as_a_rounded_percentage_and_a_bar()
    {
        catalogue.Size = 5000;
        catalogue.HoldDownload = true;
        load.LoadLevel();
        host.RunFrames(2);
        Assert.True(load.progressBar!.ActiveSelf);

        // 0.625 is 62.5 percent and the label must read 62%, which is what rounding a half to the
        // even number gives; rounding it up would show 63%. The bar takes the fraction unrounded.
        catalogue.Pending!.PercentComplete = 0.625f;
        host.RunFrames(1);
        Assert.Equal("62%", load.progressText!.Value);
        Assert.Equal(0.625f, load.progressFill!.FillAmount);

        // The pending operation reads HoldDownload again at each poll, so clearing it lets the
        // same download finish without another LoadLevel.
        catalogue.HoldDownload = false;
        host.RunFrames(2);
        Assert.Equal(1, loaded);
        Assert.Equal("100%", load.progressText.Value);
    }

    [Fact]
    public void Starting_offline_fails_at_once_and_coming_back_online_loads_exactly_once_more()
    {
        http.ClearRules();
        http.When(ServiceEndpoints.HealthUrl, 503, "down");
        // Makes the checker probe again; the scripted 503 turns IsConnected false within the
        // simulated second.
        NetworkEventManager.TriggerConnectInternetEvent();
        host.RunSeconds(1);
        Assert.False(InternetChecker.Instance!.IsConnected);

        load.LoadLevel();
        host.RunFrames(2);
        Assert.Equal(AssetLoadStatus.FAILED, load.loadStatus);
        Assert.Equal(["offline"], failures);
        Assert.Equal([AssetLoadStatus.FAILED], statuses);
        // No size was asked for, so the offline test comes before the catalogue is touched.
        Assert.Equal(0, catalogue.SizeQueries);

        http.When(ServiceEndpoints.HealthUrl, 200, "ok");
        NetworkEventManager.TriggerConnectInternetEvent();
        host.RunSeconds(1);
        // Being online is reported once more after the connection returned. The load resumed
        // without a call to LoadLevel here, and this repeated report must not start a second one,
        // so SizeQueries stays at 1.
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        host.RunFrames(3);

        Assert.Equal(1, catalogue.SizeQueries);
        Assert.Equal(1, loaded);
        Assert.Equal(AssetLoadStatus.COMPLETED, load.loadStatus);
        // A finished load leaves 1 under the mismatch key joined with the package name; the
        // default of 0 makes a missing entry fail.
        Assert.Equal(1, host.Context.Prefs.GetInt(MapAddressableLoad.MISMATCH_KEY + "map3", 0));
    }

    [Fact]
    public void A_failed_download_reports_at_once_and_pieces_of_every_package_survive_a_load()
    {
        catalogue.FailDownload = "status 500";
        load.LoadLevel();
        host.RunFrames(3);
        Assert.Equal(AssetLoadStatus.FAILED, load.loadStatus);
        Assert.Equal(["status 500"], failures);
        Assert.True(load.tryAgain);

        catalogue.FailDownload = null;
        // Two packages on purpose: WithPieces adds the first piece to map3 and the second to
        // map3b. If placing the second package reset the piece arrays, 1_Unlocked would be lost.
        catalogue.Packages =
        [
            new ContentPackage("map3", [new ContentAsset("A", Atlas: null), new ContentAsset("Music", Clip: new engine.audio.AudioClip("data:m.wav"))]),
            new ContentPackage("map3b", []),
        ];
        catalogue.Pieces = [Piece("1_Unlocked"), Piece("2_Locked")];
        // The retry hands back the error of the failed attempt and must still run a full load.
        load.LoadLevel(load.LastError);
        host.RunFrames(3);

        Assert.Equal(1, loaded);
        Assert.Equal("data:m.wav", load.mapItem!.BGM!.Key);
        // Names count from 1 and arrays from 0, so 1_Unlocked sits at index 0 and 2_Locked at
        // index 1.
        Assert.Equal("1_Unlocked", load.mapItem.UnlockedPieces[0]!.Name);
        Assert.Equal("2_Locked", load.mapItem.LockedPieces[1]!.Name);
    }

    /// <summary>A catalogue answered by the test: a size, then one package (or a failure).</summary>
    private sealed class FakeCatalogue : IContentCatalogue
    {
        public long Size { get; set; }

        public bool HoldDownload { get; set; }

        public string? FailDownload { get; set; }

        public int SizeQueries { get; private set; }

        public int Downloads { get; private set; }

        public List<ContentPackage> Packages { get; set; } = [new ContentPackage("map3", [])];

        /// <summary>Atlas pictures the packages hold, one per package in order, to check nothing is wiped between them.</summary>
        public List<AtlasSprite> Pieces { get; set; } = [];

        /// <summary>
        /// Null until the first DownloadDependencies and replaced by each later one, so a test may
        /// set PercentComplete only after the load has reached the download.
        /// </summary>
        public ContentOperation<IReadOnlyList<ContentPackage>>? Pending { get; private set; }

        public ContentOperation<long> GetDownloadSize(string key)
        {
            SizeQueries++;
            return ContentOperation<long>.Completed(Size);
        }

        public ContentOperation<IReadOnlyList<ContentPackage>> DownloadDependencies(string key)
        {
            Downloads++;
            // The step runs on each poll: false keeps the operation pending, true ends it after
            // Fail or Succeed. Hold and failure are therefore read when polled, not when the
            // download was requested.
            Pending = new ContentOperation<IReadOnlyList<ContentPackage>>(op =>
            {
                if (HoldDownload) return false;
                if (FailDownload is not null) op.Fail(FailDownload);
                else op.Succeed(WithPieces());
                return true;
            });
            return Pending;
        }

        private List<ContentPackage> WithPieces()
        {
            var packages = new List<ContentPackage>();
            for (var i = 0; i < Packages.Count; i++)
            {
                // Copied into a new list, so adding an atlas below does not change Packages and a
                // second download starts from the same assets.
                var assets = Packages[i].Assets.Where(a => a.IsAudio || a.IsPicture).ToList();
                if (i < Pieces.Count)
                {
                    // Only the name is taken from Pieces. The atlas itself is parsed against the
                    // shipped map3 folder, so its texture is the real strip there.
                    var json = $"{{\"texture\": \"Pieces.png\", \"sprites\": [{{\"name\": \"{Pieces[i].Name}\", \"x\": 0, \"y\": 0, \"width\": 128, \"height\": 128}}]}}";
                    var files = new AssetFiles(RepositoryPaths.Asset(), RepositoryPaths.Asset());
                    SpriteAtlas.TryParse(json, "maps/map3/", files, out var atlas, out _);
                    assets.Add(new ContentAsset("Pieces" + i, Atlas: atlas));
                }

                packages.Add(new ContentPackage(Packages[i].Key, assets));
            }

            return packages;
        }
    }
}
