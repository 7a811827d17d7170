/*
 * Checks how GameInitData is read, both from the shipped asset and from small JSON texts. A failed
 * read returns false with a reason, yet still hands out an object filled with the defaults 1000,
 * 240 and 50. The shipped unlock table is also checked against the shipped map list, since the two
 * are indexed together.
 */
using veltrane.tambola;

namespace Game.Tests.Shared;

public sealed class GameInitDataTests
{
    [Fact]
    public void The_shipped_asset_loads_with_a_count_for_every_powerup_and_map_one_open_from_the_start()
    {
        // The error text doubles as the assertion message, so a failed load prints its reason.
        Assert.True(GameInitData.TryLoad(RepositoryPaths.Asset("data", GameInitData.FILE_NAME), out var data, out var error), error);

        Assert.Equal(1000, data.Gems);
        Assert.Equal(240, data.BingoCredits);
        Assert.Equal(50, data.XPPointFrequency);
        Assert.Equal(7, data.Powerups.Length);
        Assert.NotEmpty(data.MapUnlockedAtLevel);
        Assert.Equal(1, data.MapUnlockedAtLevel[0]);
        Assert.Equal(data.MapUnlockedAtLevel.Order(), data.MapUnlockedAtLevel);
    }

    [Fact]
    public void Every_shipped_map_has_its_own_rising_unlock_level()
    {
        Assert.True(GameInitData.TryLoad(RepositoryPaths.Asset("data", GameInitData.FILE_NAME), out var init, out var error), error);
        Assert.True(MapHelper.TryLoad(RepositoryPaths.Asset("data", MapHelper.FILE_NAME), out var maps, out error), error);

        // The map screen labels map i with entry i - 1, and a map past the end of the table never unlocks.
        Assert.Equal(maps.mapItems.Count, init.MapUnlockedAtLevel.Length);
        // Zipping the table with itself shifted by one pairs the neighbours: 1, 5, 9 gives (1, 5)
        // and (5, 9). Equal neighbours fail here, though the sorted check above accepts them.
        Assert.All(init.MapUnlockedAtLevel.Zip(init.MapUnlockedAtLevel.Skip(1)), pair => Assert.True(pair.First < pair.Second));
    }

    [Fact]
    public void Missing_keys_take_the_built_in_defaults()
    {
        // A key that is present keeps its value; the absent unlock table becomes an empty array,
        // not null.
        Assert.True(GameInitData.TryParse("""{ "Powerups": [1, 2] }""", out var data, out _));
        Assert.Equal((1000, 240, 50), (data.Gems, data.BingoCredits, data.XPPointFrequency));
        Assert.Equal([1, 2], data.Powerups);
        Assert.Empty(data.MapUnlockedAtLevel);
    }

    /// <summary>
    /// The rows cover unreadable text, a JSON null, numbers below their minimum, and a wrong type.
    /// One bad array element is enough to reject the whole text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{ "Gems": -1 }""")]
    [InlineData("""{ "XPPointFrequency": 0 }""")]
    [InlineData("""{ "Powerups": [1, -2] }""")]
    [InlineData("""{ "MapUnlockedAtLevel": [0, 5] }""")]
    [InlineData("""{ "Gems": "many" }""")]
    public void A_damaged_asset_gives_the_defaults_and_a_reason(string json)
    {
        Assert.False(GameInitData.TryParse(json, out var data, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal((1000, 240, 50), (data.Gems, data.BingoCredits, data.XPPointFrequency));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_names_the_path()
    {
        // A fresh GUID folder name makes sure the path does not exist.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "game_init.json");
        Assert.False(GameInitData.TryLoad(path, out var data, out var error));
        Assert.Contains(path, error);
        Assert.Equal(1000, data.Gems);
    }
}
