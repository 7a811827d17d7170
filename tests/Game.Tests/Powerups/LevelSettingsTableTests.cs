/*
 * Checks the table of drop counts per map: the installed file must cover every map with a valid
 * range, and a bad file must yield an error together with usable defaults.
 */
using veltrane.tambola;

namespace Game.Tests.Powerups;

public sealed class LevelSettingsTableTests
{
    [Fact]
    public void The_installed_table_gives_every_map_its_drop_counts()
    {
        Assert.True(LevelSettingsTable.TryLoad(RepositoryPaths.Asset("data", LevelSettingsTable.FILE_NAME), out var table, out var error), error);
        Assert.True(MapHelper.TryLoad(RepositoryPaths.Asset("data", MapHelper.FILE_NAME), out var maps, out _));

        Assert.All(maps.mapItems, map => Assert.Contains(table.Levels, level => level.MapIndex == map.MapIndex));
        Assert.All(table.Levels, level => Assert.InRange(level.minDrop, 0, level.maxDrop));
    }

    /// <summary>
    /// The first text is well-formed JSON whose minimum of 3 exceeds its maximum of 2; the second
    /// breaks off in the middle.
    /// </summary>
    [Theory]
    [InlineData("{\"Levels\": [{\"MapIndex\": 1, \"minDrop\": 3, \"maxDrop\": 2}]}")]
    [InlineData("{\"Levels\": [")]
    public void A_bad_table_is_refused_and_every_level_takes_the_defaults(string json)
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, json);
        try
        {
            var table = LevelSettingsTable.Load(path, out var error);

            Assert.NotNull(error);
            // Map 1 gets the defaults 1 and 2, not the 3 and 2 written in the refused file.
            Assert.Equal((1, 2), (table.For(1).minDrop, table.For(1).maxDrop));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
