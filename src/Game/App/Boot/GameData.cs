/*
 * Reads the designer tables on the first call of Of and keeps the result in a static field for
 * later callers. Each table has its own TryLoad; its error is logged and the value it hands out is
 * used regardless, so one bad file does not stop the others. The popup pictures come from a second
 * read of the map file and are also published through LevelProperty.Shared.
 */
using System.Text.Json;
using engine;
using engine.assets;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>The designer data the boot hands around: new-player defaults, the map table, the avatars, the map popups and the shop.</summary>
public sealed class GameData
{
    private static GameData? loaded;

    private GameData(GameInitData init, MapHelper maps, PlayerIcon avatars, List<SpriteRef> popupBackgrounds, ShopCatalogue shop)
    {
        Shop = shop;
        GameInitData = init;
        MapHelper = maps;
        PlayerIcon = avatars;
        PopupBackgrounds = popupBackgrounds;
    }

    public GameInitData GameInitData { get; }

    public MapHelper MapHelper { get; }

    public PlayerIcon PlayerIcon { get; }

    public IReadOnlyList<SpriteRef> PopupBackgrounds { get; }

    public ShopCatalogue Shop { get; }

    /// <summary>Reads the data once per process from the assets' data folder; what cannot be read is logged and falls back to defaults.</summary>
    public static GameData Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The first context decides: later calls return this instance without looking at their own
        // context's folder or log.
        if (loaded is not null) return loaded;
        var folder = Path.Combine(AssetFiles.Of(context).AssetsRoot ?? FindAssetsRoot(), "data");
        var log = context.Log;
        if (!GameInitData.TryLoad(Path.Combine(folder, GameInitData.FILE_NAME), out var init, out var error)) log.Error(error!);
        if (!MapHelper.TryLoad(Path.Combine(folder, MapHelper.FILE_NAME), out var maps, out error)) log.Error(error!);
        if (!PlayerIcon.TryLoad(Path.Combine(folder, PlayerIcon.FILE_NAME), out var avatars, out error)) log.Error(error!);
        if (!ShopCatalogue.TryLoad(Path.Combine(folder, ShopCatalogue.FILE_NAME), out var shop, out error)) log.Error(error!);
        var popups = ReadPopupBackgrounds(Path.Combine(folder, MapHelper.FILE_NAME), log);
        loaded = new GameData(init, maps, avatars, popups, shop);
        LevelProperty.Shared.popupBackgrounds = popups;
        return loaded;
    }

    private static List<SpriteRef> ReadPopupBackgrounds(string path, Log log)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.TryGetProperty("popupBackgrounds", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                // ToList runs the query while the document is still open and the try still covers
                // it. A JSON null becomes an empty reference, but an entry of another type, such
                // as a number, makes GetString throw, which drops the whole list and not just that
                // entry.
                return list.EnumerateArray().Select(e => new SpriteRef(e.GetString() ?? string.Empty)).ToList();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            log.Warning("The map popup pictures could not be read: " + e.Message);
        }

        // Reached after a logged failure, and silently when the property is missing or is not an
        // array.
        return [];
    }

    /// <summary>Without a host that says where the assets are: the nearest "assets" folder with data above the program.</summary>
    private static string FindAssetsRoot()
    {
        // With the program in /game/bin and the data in /game/assets/data, this tries
        // /game/bin/assets, then returns /game/assets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }

        // This folder need not exist; the loads then report their own errors.
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    internal static void ResetForTests() => loaded = null;
}
