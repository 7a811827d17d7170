/*
 * Checks RetentionData.Load against the shipped data files and against damaged copies of them. The
 * damage test fills a temporary folder with good copies, overwrites one, and expects one reported
 * error while the other three features still load. It needs no host or profile, so the class
 * stands apart from RetentionTestBase.
 */
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Progression.Retention;

public sealed class RetentionDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("retention-data-").FullName;

    [Fact]
    public void The_shipped_data_is_complete_and_every_picture_it_names_exists()
    {
        var errors = new List<string>();
        var data = RetentionData.Load(RepositoryPaths.Asset("data"), errors.Add);

        Assert.Empty(errors);
        Assert.Equal(7, data.DailyBonus.Days.Count);
        Assert.Equal(8, data.SpinWheel.Segments.Count);
        // A full turn shared by 8 segments: 360 / 8 = 45 degrees.
        Assert.Equal(45f, data.SpinWheel.Angle);
        // The list must hold the types in enum order without gaps, here 0 to 10, and the quests
        // below 0 to 3.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => (AchievementType)i), data.Achievements.Select(a => a.Type));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => (QuestType)i), data.Quests.Quests.Select(q => q.Type));
        Assert.Equal([RewardType.GEMS, RewardType.BINGO_CREDIT, RewardType.POWERUPS], data.Quests.CompleteAll.Rewards.Select(r => r.Type));
        var pictures = data.DailyBonus.Days.Select(d => d.Icon).Concat(data.Achievements.Select(a => a.Icon)).Concat(data.Quests.Quests.Select(q => q.Icon)).Append(data.Quests.CompleteAll.Icon);
        // Icon paths use forward slashes and are split into segments, which lets the helper build
        // the path for the current platform.
        Assert.All(pictures, icon => Assert.True(File.Exists(RepositoryPaths.Asset(icon.Split('/'))), icon + " is missing"));
    }

    [Theory]
    [InlineData(RetentionData.SPIN_WHEEL_FILE, "{ \"Segments\": [ { \"RewardType\": \"GEMS\", \"Count\": 5 } ] }", "8 segments")]
    [InlineData(RetentionData.QUESTS_FILE, "{ \"Quests\": [ {\"Type\": \"DAUBS\", \"Target\": 5}, {}, {}, {} ] }", "daily quest 0")]
    [InlineData(RetentionData.ACHIEVEMENTS_FILE, "[ { \"Type\": \"BINGOS\" ", "could not be read")]
    [InlineData(RetentionData.DAILY_BONUS_FILE, "{ \"Days\": [] }", "7 days")]
    public void A_file_that_is_damaged_or_incomplete_is_reported_and_leaves_only_its_feature_empty(string file, string json, string reason)
    {
        foreach (var name in new[] { RetentionData.DAILY_BONUS_FILE, RetentionData.SPIN_WHEEL_FILE, RetentionData.ACHIEVEMENTS_FILE, RetentionData.QUESTS_FILE })
        {
            // Starting from four good files means that an error can only come from the one
            // overwritten below.
            File.Copy(RepositoryPaths.Asset("data", name), Path.Combine(folder, name));
        }

        File.WriteAllText(Path.Combine(folder, file), json);
        var errors = new List<string>();
        var data = RetentionData.Load(folder, errors.Add);

        var error = Assert.Single(errors);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        var counts = new[] { data.DailyBonus.Days.Count, data.SpinWheel.Segments.Count, data.Achievements.Count, data.Quests.Quests.Count };
        // Three of the four lists must still have entries, so the damaged file empties its own
        // feature and no other.
        Assert.Equal(3, counts.Count(c => c > 0));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
