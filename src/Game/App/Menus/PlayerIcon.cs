using System.Text.Json;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>The avatar table: an avatar id is an index into <see cref="IconDatas"/>.</summary>
public sealed class PlayerIcon
{
    /// <summary>The table's file name under the data folder.</summary>
    public const string FILE_NAME = "avatars.json";

    /// <summary>A random avatar is drawn from 0 up to this (excluded).</summary>
    public const int RANDOM_AVATARS = 6;

    public PlayerIcon(IReadOnlyList<IconData> icons)
    {
        IconDatas = icons;
    }

    public IReadOnlyList<IconData> IconDatas { get; }

    /// <summary>The avatar of an id, or the first one for an id outside the table (an old or damaged record).</summary>
    public IconData Get(int avatarId) =>
        IconDatas.Count == 0 ? new IconData(SpriteRef.None, Color.White) : IconDatas[avatarId >= 0 && avatarId < IconDatas.Count ? avatarId : 0];

    /// <summary>Reads the table; a missing or damaged file gives an empty table and the reason.</summary>
    public static bool TryLoad(string path, out PlayerIcon table, out string? error)
    {
        table = new PlayerIcon([]);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var icons = new List<IconData>();
            foreach (var item in document.RootElement.GetProperty("IconDatas").EnumerateArray())
            {
                icons.Add(new IconData(new SpriteRef(item.GetProperty("Sprite").GetString() ?? string.Empty), Color.FromHex(item.GetProperty("BGColor").GetString() ?? "#FFFFFF")));
            }

            if (icons.Count < RANDOM_AVATARS)
            {
                error = $"the avatar table needs at least {RANDOM_AVATARS} avatars";
                return false;
            }

            table = new PlayerIcon(icons);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            error = $"the avatar table could not be read from {path}: {e.Message}";
            return false;
        }
    }
}
