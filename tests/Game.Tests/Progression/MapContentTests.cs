/*
 * Follows a map package from zip archive to placed pictures: the unpacker swaps a kept folder for
 * a new one, HttpContentCatalogue downloads, keeps and reloads packages, and MapContentPlacer
 * sorts atlas sprites into a map item. Each test works in its own temporary data folder, which
 * holds archives and kept content and is deleted by Dispose. Catalogue tests ask for the size
 * first, then for the package, and drive both operations to their end with Run. The number of
 * scripted requests tells a kept copy from a new download.
 */
using System.IO.Compression;
using engine.assets;
using engine.rendering;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Progression;

public sealed class MapContentTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("content-").FullName;

    /// <summary>
    /// Builds a new AssetFiles on each use, with the shipped assets as first root and this test's
    /// temporary folder as second.
    /// </summary>
    private AssetFiles Files => new(RepositoryPaths.Asset(), data);

    /// <summary>The shipped package of a map, zipped as the backend serves it, with extra entries if asked.</summary>
    private static byte[] Package(int map, params (string Name, string Text)[] extra)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory of entries when disposed, so this block has to end
        // before ToArray; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in Directory.GetFiles(RepositoryPaths.Asset("maps", "map" + map)))
            {
                zip.CreateEntryFromFile(file, Path.GetFileName(file));
            }

            foreach (var (name, text) in extra)
            {
                // Disposed at the end of each round, because an archive in Create mode allows just
                // one entry open for writing at a time.
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }

        return stream.ToArray();
    }

    private static ContentPackage AtlasPackage(params string[] names)
    {
        var files = new AssetFiles(RepositoryPaths.Asset(), RepositoryPaths.Asset());
        // The sprites share one rectangle of the map3 strip, since placement depends on their
        // names and not on their pixels.
        var json = "{\"texture\": \"Pieces.png\", \"sprites\": [" + string.Join(", ", names.Select(n => $"{{\"name\": \"{n}\", \"x\": 0, \"y\": 0, \"width\": 128, \"height\": 128}}")) + "]}";
        Assert.True(SpriteAtlas.TryParse(json, "maps/map3/", files, out var atlas, out var error), error);
        return new ContentPackage("map3", [new ContentAsset("Pieces", Atlas: atlas)]);
    }

    /// <summary>
    /// The number in a name counts from 1, so 7_Unlocked goes to index 6. Map 3 has 12 pieces and
    /// refuses 13, map 1 has 6 and refuses 7; zero and a word are refused as well. A name without a
    /// known form, such as Sparkle, is passed over and is not reported as a problem.
    /// </summary>
    [Theory]
    [InlineData(3, "7_Unlocked", "unlocked", 6)]
    [InlineData(3, "7_Locked", "locked", 6)]
    [InlineData(3, "12_Locked", "locked", 11)]
    [InlineData(3, "LevelSky", "background", -1)]
    [InlineData(3, "13_Unlocked", "refused", -1)]
    [InlineData(1, "7_Unlocked", "refused", -1)]
    [InlineData(3, "0_Locked", "refused", -1)]
    [InlineData(3, "seven_Locked", "refused", -1)]
    [InlineData(3, "Sparkle", "ignored", -1)]
    public void Atlas_pictures_are_placed_by_their_names(int map, string name, string place, int index)
    {
        var item = new MapItem { MapIndex = map };
        MapContentPlacer.ResetPieces(item);

        var problems = MapContentPlacer.Place(item, AtlasPackage(name));

        // Comparing two booleans tests both directions: a refused row needs exactly one problem,
        // and the other rows must not show that count.
        Assert.Equal(place == "refused", problems.Count == 1);
        Assert.Equal(place == "background", !item.Background.IsNone);
        for (var i = 0; i < item.UnlockedPieces.Length; i++)
        {
            // An empty slot gives null, which never equals the name, so this also proves that the
            // sprite landed in no other slot and not in the opposite array.
            Assert.Equal(place == "unlocked" && i == index, item.UnlockedPieces[i]?.Name == name);
            Assert.Equal(place == "locked" && i == index, item.LockedPieces[i]?.Name == name);
        }
    }

    [Fact]
    public void The_piece_arrays_hold_six_pieces_on_the_first_two_maps_and_twelve_after()
    {
        Assert.Equal([6, 6, 12, 12], new[] { 1, 2, 3, 12 }.Select(MapContentPlacer.PieceCount));
    }

    [Fact]
    public void A_package_whose_entry_leaves_its_folder_is_refused_and_the_kept_copy_stays()
    {
        var folder = Path.Combine(data, "content", "map2");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "old");
        var archive = Path.Combine(data, "evil.zip");
        // From content/map2 the two steps up lead to the data folder itself, which is where the
        // test later looks for escaped.txt. The other entries are good, so this one alone must
        // cause the refusal.
        File.WriteAllBytes(archive, Package(2, ("../../escaped.txt", "x")));

        Assert.False(ContentPackageUnpacker.TryUnpack(archive, folder, out var error));

        Assert.Contains("outside its folder", error);
        Assert.Equal("old", File.ReadAllText(Path.Combine(folder, "kept.txt")));
        Assert.False(File.Exists(Path.Combine(data, "escaped.txt")));
        // The .new folder beside the kept one must not remain after a refusal.
        Assert.False(Directory.Exists(folder + ".new"));
    }

    [Fact]
    public void A_damaged_package_is_refused_and_a_good_one_replaces_the_kept_copy_whole()
    {
        var folder = Path.Combine(data, "content", "map2");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "old");
        var archive = Path.Combine(data, "map2.zip");
        // Five bytes are too few for even an empty zip, so opening the archive fails before there
        // is an entry to unpack.
        File.WriteAllBytes(archive, [1, 2, 3, 4, 5]);
        Assert.False(ContentPackageUnpacker.TryUnpack(archive, folder, out _));
        Assert.True(File.Exists(Path.Combine(folder, "kept.txt")));

        File.WriteAllBytes(archive, Package(2));
        Assert.True(ContentPackageUnpacker.TryUnpack(archive, folder, out var error), error);

        // The old file is gone, so the folder was replaced as a whole; a merge would have left
        // kept.txt among the new files.
        Assert.False(File.Exists(Path.Combine(folder, "kept.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "Pieces.atlas.json")));
    }

    [Fact]
    public void A_downloaded_package_is_kept_and_the_next_load_of_it_downloads_nothing()
    {
        // Zipped once and served from this array, so the reported size can be compared with its
        // exact length.
        var zip = Package(2);
        var http = new ScriptedHttpService();
        http.When("http://backend/content/map2.zip", r => r.Complete(200, zip));
        var catalogue = new HttpContentCatalogue(http, Files, () => "http://backend");

        var size = Run(catalogue.GetDownloadSize("map2"));
        Assert.Equal(zip.Length, size.Result);
        var packages = Run(catalogue.DownloadDependencies("map2"));
        Assert.True(packages.IsSucceeded, packages.Error);

        var package = Assert.Single(packages.Result!);
        Assert.Contains(package.Assets, a => a.IsAudio && a.Clip!.Key == "data:content/map2/Music.wav");
        Assert.Contains(package.Assets, a => a.IsPicture && a.Name == "LevelBackground");
        var atlas = Assert.Single(package.Assets, a => a.IsAtlas).Atlas!;
        // Map 2 has 6 pieces with an unlocked and a locked sprite each, which makes 12.
        Assert.Equal(12, atlas.Sprites.Count);
        // The strip belongs to the atlas, so it must not turn up a second time as a loose picture.
        Assert.DoesNotContain(package.Assets, a => a.IsPicture && a.Name == "Pieces");

        var requests = http.Requests.Count;
        Assert.Equal(0, Run(catalogue.GetDownloadSize("map2")).Result);
        Assert.True(Run(catalogue.DownloadDependencies("map2")).IsSucceeded);
        // Two calls cost one request: the size query checks with the backend and answers 0, then
        // the download is served from the kept folder.
        Assert.Equal(requests + 1, http.Requests.Count);
    }

    [Fact]
    public void A_refused_download_leaves_the_kept_package_in_use()
    {
        var http = new ScriptedHttpService();
        http.When("http://backend/content/map2.zip", r => r.Complete(200, Package(2)));
        var catalogue = new HttpContentCatalogue(http, Files, () => "http://backend");
        Run(catalogue.GetDownloadSize("map2"));
        Run(catalogue.DownloadDependencies("map2"));

        // This path starts inside the package and then climbs three levels from sub, ending at
        // x.txt in the data folder. A test for a leading ../ would miss it; the resolved path has
        // to be compared.
        var evil = Package(2, ("sub/../../../x.txt", "x"));
        http.When("http://backend/content/map2.zip", r => r.Complete(200, evil));
        // A size other than 0 shows that the changed archive is seen as new, so the next call
        // really downloads it and does not return the kept copy.
        Assert.NotEqual(0, Run(catalogue.GetDownloadSize("map2")).Result);
        var refused = Run(catalogue.DownloadDependencies("map2"));

        Assert.False(refused.IsSucceeded);
        Assert.Contains("refused", refused.Error);
        Assert.True(File.Exists(Path.Combine(data, "content", "map2", "Music.wav")));
    }

    [Fact]
    public void A_kept_package_whose_atlas_no_longer_loads_is_dropped_and_fetched_again()
    {
        var http = new ScriptedHttpService();
        http.When("http://backend/content/map2.zip", r => r.Complete(200, Package(2)));
        var catalogue = new HttpContentCatalogue(http, Files, () => "http://backend");
        Run(catalogue.GetDownloadSize("map2"));
        Assert.True(Run(catalogue.DownloadDependencies("map2")).IsSucceeded);
        var atlas = Path.Combine(data, "content", "map2", "Pieces.atlas.json");
        File.WriteAllText(atlas, "{ damaged");
        var downloads = http.Requests.Count;

        // The size query does not notice the damaged atlas and still reports nothing to fetch. The
        // damage shows when DownloadDependencies loads the kept files.
        Assert.Equal(0, Run(catalogue.GetDownloadSize("map2")).Result);
        var again = Run(catalogue.DownloadDependencies("map2"));

        Assert.True(again.IsSucceeded, again.Error);
        Assert.Contains(again.Result!.Single().Assets, a => a.IsAtlas);
        // One request for the size query and one for the archive fetched again.
        Assert.Equal(downloads + 2, http.Requests.Count);
        Assert.DoesNotContain("damaged", File.ReadAllText(atlas));
    }

    [Fact]
    public void A_downloaded_package_that_does_not_load_is_refused_and_not_kept()
    {
        var http = new ScriptedHttpService();
        // The damaged atlas comes after the good one, so it is the one unpacked.
        http.When("http://backend/content/map2.zip", r => r.Complete(200, Package(2, ("Pieces.atlas.json", "{ damaged"))));
        var catalogue = new HttpContentCatalogue(http, Files, () => "http://backend");
        Run(catalogue.GetDownloadSize("map2"));

        var refused = Run(catalogue.DownloadDependencies("map2"));

        Assert.False(refused.IsSucceeded);
        Assert.Contains("refused", refused.Error);
        // Neither the map2.package file nor a size of 0 may be left, or the next load would take
        // the refused package for a kept one.
        Assert.False(File.Exists(Path.Combine(data, "content", "map2.package")));
        Assert.NotEqual(0, Run(catalogue.GetDownloadSize("map2")).Result);
    }

    [Fact]
    public void A_cancelled_unpack_stops_and_leaves_the_kept_copy()
    {
        var folder = Path.Combine(data, "content", "map2");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "kept");
        var archive = Path.Combine(data, "map2.zip");
        File.WriteAllBytes(archive, Package(2));

        // The archive is good and the token is cancelled before the call, so cancellation is the
        // sole reason for the refusal.
        Assert.False(ContentPackageUnpacker.TryUnpack(archive, folder, out var error, new CancellationToken(canceled: true)));

        Assert.Equal("cancelled", error);
        Assert.True(File.Exists(Path.Combine(folder, "kept.txt")));
        Assert.False(Directory.Exists(folder + ".new"));
    }

    /// <summary>
    /// A key becomes part of a folder path and of a request address, so a step to the parent
    /// folder, a space and an empty key are refused.
    /// </summary>
    [Theory]
    [InlineData("../map2")]
    [InlineData("map 2")]
    [InlineData("")]
    public void Keys_that_are_not_plain_names_are_refused_before_any_request(string key)
    {
        var http = new ScriptedHttpService();
        var catalogue = new HttpContentCatalogue(http, Files, () => "http://backend");

        Assert.False(catalogue.GetDownloadSize(key).IsSucceeded);
        Assert.False(catalogue.DownloadDependencies(key).IsSucceeded);
        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// Polls until the operation ends, pausing 2 ms between rounds, and gives up after 2000 rounds,
    /// at least four seconds. It asserts that the operation is done, not that it succeeded, so
    /// callers can examine failures too.
    /// </summary>
    private static ContentOperation<T> Run<T>(ContentOperation<T> operation)
    {
        for (var i = 0; i < 2000 && !operation.Poll(); i++)
        {
            Thread.Sleep(2);
        }

        Assert.True(operation.IsDone);
        return operation;
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
