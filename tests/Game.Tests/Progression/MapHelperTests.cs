/*
 * Checks that the shipped map table agrees with the map folders on disk, and that
 * MapHelper.TryLoad answers a bad table with false, an empty list and a reason.
 */
using veltrane.tambola;

namespace Game.Tests.Progression;

public class MapHelperTests
{
    [Fact]
    public void The_shipped_map_table_has_one_entry_per_map_package_in_order()
    {
        Assert.True(MapHelper.TryLoad(RepositoryPaths.Asset("data", MapHelper.FILE_NAME), out var maps, out var error), error);

        var packages = Directory.GetDirectories(RepositoryPaths.Asset("maps")).Length;
        Assert.Equal(packages, maps.mapItems.Count);
        Assert.All(maps.mapItems, m => Assert.Contains(m.TotalPuzzlePiece, new[] { 6, 12 }));
        Assert.Equal(6, maps.GetTotalPuzzlePieceOfMap(1));
        // Map indexes start at 1, so one past the folder count is the first unknown map; it yields
        // 0 pieces and does not throw.
        Assert.Equal(0, maps.GetTotalPuzzlePieceOfMap(packages + 1));
    }

    /// <summary>
    /// In order: no maps, a first index other than 1, a map without pieces, and text that is not
    /// valid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"mapItems\":[]}")]
    [InlineData("{\"mapItems\":[{\"MapIndex\":2,\"TotalPuzzlePiece\":6}]}")]
    [InlineData("{\"mapItems\":[{\"MapIndex\":1,\"TotalPuzzlePiece\":0}]}")]
    [InlineData("[")]
    public void A_bad_table_is_refused_with_a_reason(string json)
    {
        // A random name keeps test runs that share the temporary folder from overwriting each
        // other's file.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            Assert.False(MapHelper.TryLoad(path, out var maps, out var error));
            Assert.Empty(maps.mapItems);
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
