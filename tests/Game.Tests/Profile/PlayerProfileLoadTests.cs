/*
 * Checks how a profile comes to life: a first start, a returning player, an incomplete or
 * unreadable record, and name changes before and after loading. LoadProfile raises a load request,
 * and the test answers it in place of the persistence controller, with TriggerUserCreatedEvent for
 * a new user or TriggerLoadUserResponseEvent with a JSON record for a stored one. The results are
 * read from the profile's properties, from Prefs and from the strings and records that the base
 * class collects. Preferences that decide the path, such as UserId and FBId, have to be set before
 * LoadProfile.
 */
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Profile;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerProfileLoadTests : ProfileTestBase
{
    [Fact]
    public void First_start_as_guest_sets_new_player_values_and_creates_the_record_once()
    {
        // No user is stored yet, so this call sends no event; the name and avatar wait in the
        // profile, and the name goes out with the load request.
        Profile.UpdateProfile("Anna", 4);
        Profile.LoadProfile(InitData(), Maps());

        Assert.Equal(["LoadUserRequest True '' 'Anna'"], Events);
        Assert.True(Profile.IsTutorial);
        Assert.Equal((1000, 240, 1, -1), (Profile.Gems, Profile.BingoCredit, Profile.Level, Profile.DayDifference));
        Assert.Equal(3, Profile.puzzlePieceCollected.Count);
        // Entry 0 belongs to map 1, which has six pieces in Maps().
        Assert.Equal(6, Profile.mapPuzzlePiecesCollected[0].Collected.Length);

        CloudEventManager.TriggerUserCreatedEvent("Anna", "9876", 1);

        // The whole list is compared, so the order counts: the service time is requested before
        // the record is saved, the save happens once, and listeners hear of the loaded profile
        // last.
        Assert.Equal(["LoadUserRequest True '' 'Anna'", "ServerTimeRequest USER_CREATE", "UpdateUser '9876'", "PlayerProfileLoaded"], Events);
        Assert.Equal("9876", Prefs.GetString("UserId"));
        Assert.Equal("Anna", Prefs.GetString("UserName"));
        var saved = UserDataJson.Deserialize(SavedRecords.Single());
        Assert.Equal((4, 1, 1000, 240, "2.0.0"), (saved.AvatarId, saved.SerialNumber, saved.Gems, saved.BingoCredit, saved.AppVersion));
        Assert.Equal([1, 2, 3, 0, 0, 0, 0], saved.Powerups!);
        Assert.Equal(Today, saved.FirstOpenedDay);
        Assert.Equal(new veltrane.tambola.MatchPlayer("9876", "Anna", 1, 4, string.Empty), Profile.MatchPlayer);
        Assert.True(Profile.IsGameLoaded);
    }

    /// <summary>
    /// A record with 500 XP is level 5 and skips the tutorial, and the scene is marked for a
    /// reload. A record with 0 XP is still in the tutorial and needs no reload.
    /// </summary>
    [Theory]
    [InlineData(500, 5, false, true)]
    [InlineData(0, 1, true, false)]
    public void First_start_into_an_existing_facebook_profile(int xp, int level, bool tutorial, bool reload)
    {
        // FBId is stored without a UserId, so the request still asks for creation but carries the
        // Facebook id.
        Prefs.SetString("FBId", "fb42");
        Prefs.SetString("UserName", "Fiona");
        Profile.LoadProfile(InitData(), Maps());
        Assert.Equal("LoadUserRequest True 'fb42' 'Fiona'", Events[0]);

        var record = StoredRecord(xp);
        record.UserId = record.FBId = "fb42";
        CloudEventManager.TriggerLoadUserResponseEvent(UserDataJson.Serialize(record));

        Assert.Equal(level, Profile.Level);
        Assert.Equal(500, Profile.Gems);
        Assert.Equal(tutorial, Profile.IsTutorial);
        Assert.Equal(reload, SceneTransition.IsFbLoginReload);
        Assert.Equal("fb42", Prefs.GetString("UserId"));
        Assert.Contains(Host.LogSink.Entries, e => e.Message == "### Load Facebook profile");
        // After the load request there is no UpdateUser, so an existing record is not written back
        // merely because it was loaded.
        Assert.Equal(["ServerTimeRequest USER_LOAD", "PlayerProfileLoaded"], Events.Skip(1));
    }

    /// <summary>
    /// Level 4 begins at exactly 300 XP, so 299 is the last value of level 3.
    /// </summary>
    [Theory]
    [InlineData(299, 3)]
    [InlineData(300, 4)]
    public void Level_is_replayed_from_stored_xp(int xp, int level)
    {
        LoadStored(StoredRecord(xp));

        Assert.Equal(level, Profile.Level);
        Assert.False(Profile.IsTutorial);
        // Rebuilding the level from stored XP must stay silent, or a returning player would get
        // the level-up events again on each load.
        Assert.DoesNotContain(Events, e => e.StartsWith("PlayerUpgrade", StringComparison.Ordinal));
    }

    [Theory]
    // Local time 23:30 on 5 March when the record was last opened on the 5th, then the 4th.
    [InlineData(0, 0, false)]
    [InlineData(-1, 1, true)]
    public void Day_difference_counts_local_calendar_days(int lastOpenedOffset, int expected, bool moved)
    {
        // The clock starts at 12:00 UTC, so an offset of 11.5 hours gives 23:30. Today is read
        // after this call because it follows the current host's clock.
        NewHost(TimeSpan.FromHours(11.5));
        var today = Today;
        var record = StoredRecord(firstOpened: today - 3, lastOpened: today + lastOpenedOffset);

        LoadStored(record);

        Assert.Equal(expected, Profile.DayDifference);
        Assert.Equal(3, Profile.TotalDaysSinceInstalled);
        // Saving exposes the day the profile now holds: it moves to today when a new day has begun
        // and stays as stored otherwise.
        Profile.SaveUserData();
        Assert.Equal(moved ? today : today + lastOpenedOffset, UserDataJson.Deserialize(SavedRecords[^1]).LastOpenedDay);
    }

    [Fact]
    public void Day_numbers_follow_the_local_midnight_not_utc()
    {
        // 23:59 local on 31 December, the next minute is a new year and a new day.
        NewHost(TimeSpan.Zero, new DateTime(2024, 12, 31, 23, 59, 0, DateTimeKind.Utc));
        // Taken from the first host, since Today already means 1 January once the second host is
        // running.
        var lastDay = Today;
        NewHost(TimeSpan.Zero, new DateTime(2025, 1, 1, 0, 1, 0, DateTimeKind.Utc));

        LoadStored(StoredRecord(firstOpened: lastDay, lastOpened: lastDay));

        Assert.Equal(1, Profile.DayDifference);
        // Pins the absolute day number of 1 January 2025. Stored records hold such numbers, so a
        // different starting point would shift the day counts of existing players.
        Assert.Equal(45658, Today);
    }

    [Fact]
    public void A_record_without_achievement_or_bonus_arrays_gets_empty_ones()
    {
        Prefs.SetString("UserId", "123");
        Profile.LoadProfile(InitData(), Maps());
        // The JSON is written by hand to leave the arrays out altogether. 60 XP lies between 50
        // and 150, hence level 2.
        CloudEventManager.TriggerLoadUserResponseEvent("{\"UserId\":\"123\",\"XP\":60,\"FirstOpenedDay\":" + Today + ",\"LastOpenedDay\":" + Today + "}");

        Assert.Equal(11, Profile.GetAchievementsLevel().Length);
        Assert.Equal(11, Profile.GetAchievementsCollectLevel().Length);
        Assert.Equal(7, Profile.DailyBonusCollected.Length);
        Assert.Equal(2, Profile.Level);
        // The record has no powerups either, so adding 2 must work from a count of zero.
        Profile.UpdatePowerup(PowerupType.DoubleWin, 2);
        Assert.Equal(2, Profile.Powerups[PowerupType.DoubleWin]);
    }

    [Fact]
    public void Stored_puzzle_progress_replaces_the_fresh_lists_and_extra_entries_are_ignored()
    {
        var record = StoredRecord();
        // There are three maps, so the fourth number, 9, has no map to belong to and is dropped.
        record.PuzzlePiecesCollected = [2, 1, 0, 9];
        record.MapPuzzlePieces = [new MapPuzzlePiece { Collected = [true, true, false, false, false, false] }];

        LoadStored(record);

        Assert.Equal([2, 1, 0], Profile.puzzlePieceCollected);
        Assert.True(Profile.IsPuzzlePieceUnlcoked(1));
        Assert.False(Profile.IsPuzzlePieceUnlcoked(2));
        // The record has flags for map 1 alone; map 2 keeps the fresh list of 12.
        Assert.Equal(12, Profile.mapPuzzlePiecesCollected[1].Collected.Length);
    }

    [Fact]
    public void Stored_piece_flags_are_fitted_to_the_pieces_the_map_has_now()
    {
        // Map 2 had 6 pieces when the record was written and has 12 now; map 1 lost its flags in storage.
        var record = StoredRecord();
        record.CurrentMap = 2;
        // The six pieces of map 2 complete the old set but are half of the present 12, so the map
        // must not count as completed.
        record.PuzzlePiecesCollected = [0, 6, 0];
        record.MapPuzzlePieces = [new MapPuzzlePiece { Collected = [] }, new MapPuzzlePiece { Collected = [true, true, true, true, true, true] }];

        LoadStored(record);

        Assert.Equal([6, 12, 12], Profile.mapPuzzlePiecesCollected.Select(p => p.Collected.Length));
        Assert.True(Profile.IsPuzzlePieceUnlcoked(5));
        Assert.False(Profile.IsMapPuzzleCompleted());
        // The six new pieces can still be won.
        Assert.InRange(Profile.GetRandomPuzzlePiece(), 6, 11);
    }

    [Fact]
    public void An_unreadable_record_is_logged_and_leaves_the_profile_unloaded()
    {
        Prefs.SetString("UserId", "123");
        Profile.LoadProfile(InitData(), Maps());

        // The trigger returns normally: the parse error ends in the log and does not reach the
        // caller.
        CloudEventManager.TriggerLoadUserResponseEvent("{not json");

        Assert.False(Profile.IsGameLoaded);
        Assert.Contains(Host.LogSink.Entries, e => e.Message.StartsWith("Stored user record could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The plain name "Guest" gives way to the stored name, while a real name such as "Bob" wins.
    /// The serial is read from the stored name in either case: "Guest_17" gives 17, and "Anna" or
    /// "Guest_x", with no number after the underscore, gives 0.
    /// </summary>
    [Theory]
    [InlineData("Guest", "Guest_17", "Guest_17", 17)]
    [InlineData("Guest", "Anna", "Anna", 0)]
    [InlineData("Bob", "Guest_17", "Bob", 17)]
    [InlineData("Guest", "Guest_x", "Guest_x", 0)]
    public void UpdateProfile_before_loading_with_a_stored_user(string name, string storedName, string sentName, int serial)
    {
        // LoadProfile is not called here, so the id and the old name can come from the preferences
        // alone.
        Prefs.SetString("UserId", "555");
        Prefs.SetString("UserName", storedName);

        Profile.UpdateProfile(name, 2);

        Assert.Equal([$"UpdateUserProfile '555' '{sentName}' 2 {serial}"], Events);
    }

    /// <summary>
    /// Storage 1 saves the whole record, while 0 sends just the profile fields.
    /// </summary>
    [Theory]
    [InlineData(1, "UpdateUser '123'")]
    [InlineData(0, "UpdateUserProfile '123' 'Zed' 7 0")]
    public void UpdateProfile_of_a_loaded_profile_saves_by_storage_kind(int storage, string expected)
    {
        CreateGuest();
        Prefs.SetInt("_file_savv_proxx", storage);
        Events.Clear();

        Profile.UpdateProfile("Zed", 7);

        Assert.Equal([expected], Events);
        Assert.Equal(("Zed", 7), (Profile.UserName, Profile.AvatarId));
        Assert.Equal("Zed", Profile.MatchPlayer.UserName);
    }
}
