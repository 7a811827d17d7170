/*
 * Checks the shipped data files for consistency with each other and with the pictures they rely
 * on, so a bad edit to a table fails here and not in play. Both tests load the real assets through
 * the game's own loaders.
 */
using veltrane.tambola;

namespace Game.Tests.Progression;

public class GameInitTableTests
{
    [Fact]
    public void Every_map_unlocks_at_a_rising_level_and_later_maps_cost_more()
    {
        Assert.True(GameInitData.TryLoad(RepositoryPaths.Asset("data", GameInitData.FILE_NAME), out var init, out var error), error);
        Assert.True(MapHelper.TryLoad(RepositoryPaths.Asset("data", MapHelper.FILE_NAME), out var maps, out error), error);

        var levels = init.MapUnlockedAtLevel;
        Assert.Equal(maps.mapItems.Count, levels.Length);
        Assert.Equal(1, levels[0]);
        // Pairs each level with its successor; equal neighbours fail too, as the rise must be
        // strict.
        Assert.All(levels.Zip(levels.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} after {pair.First}"));
        var prices = maps.mapItems.Select(m => m.TicketCost).ToList();
        Assert.All(prices.Zip(prices.Skip(1)), pair => Assert.True(pair.Second > pair.First));
        // A player reaching a map can afford a ticket there with the credits the level-ups on the way paid.
        for (var map = 2; map <= levels.Length; map++)
        {
            // Sums the rewards of levels 2 up to the map's unlock level. If a map unlocked at
            // level 5, Range(2, 4) would give levels 2, 3, 4 and 5. The loop starts at map 2
            // because map 1 opens at level 1, before any level-up has paid.
            var paid = Enumerable.Range(2, levels[map - 1] - 1).Sum(l => LevelHelper.GetLevelUpReward(l).BingoCredit);
            Assert.True(paid >= prices[map - 1], $"map {map}: {paid} credits paid by level {levels[map - 1]}, ticket {prices[map - 1]}");
        }
    }

    [Fact]
    public void Every_map_has_a_popup_picture_and_every_avatar_a_picture()
    {
        // The count of 12 is fixed here and not taken from the map table, so adding a map means
        // raising it.
        foreach (var i in Enumerable.Range(1, 12))
        {
            Assert.True(File.Exists(RepositoryPaths.Asset("sprites", "map", $"popup{i}.png")));
        }

        Assert.True(PlayerIcon.TryLoad(RepositoryPaths.Asset("data", PlayerIcon.FILE_NAME), out var avatars, out var error), error);
        Assert.All(avatars.IconDatas, icon => Assert.True(File.Exists(RepositoryPaths.Asset(icon.Sprite.Key))));
    }
}
