/*
 * Fixes the JSON form of UserData as a contract: compact text, a set key order and empty forms
 * instead of null when writing, and tolerance when reading. Serialize and Deserialize are checked
 * against literal text as well as against each other, since a round trip alone would not notice a
 * mistake made on both sides. Sample supplies a record with every field filled.
 */
using System.Text.Json;
using veltrane.tambola;

namespace Game.Tests.Profile;

public class UserDataJsonTests
{
    /// <summary>
    /// Spelled out by hand instead of read from UserData, so moving or renaming a member there
    /// fails the test instead of silently changing the saved form.
    /// </summary>
    private static readonly string[] KeyOrder =
    [
        "UserName", "UserId", "FBId", "AppleId", "AvatarId", "SerialNumber", "Gems", "BingoCredit", "Powerups", "XP",
        "PuzzlePiecesCollected", "CurrentMap", "MapUnlocked", "MapPuzzlePieces", "FirstOpenedDay", "LastOpenedDay",
        "DailyBonusCollected", "MatchesPlayed", "TotalBingos", "TicketsPlayed", "PowerupUsed", "LastBingoSince",
        "AppVersion", "GMTTimeDifference", "AchievementLevel", "AchievementCollectLevel",
    ];

    [Fact]
    public void An_empty_record_is_compact_with_every_key_in_order_and_empty_forms()
    {
        var json = UserDataJson.Serialize(new UserData());

        // Compares the full text, so unset strings must come out as "" and unset arrays as [],
        // with no spaces or line breaks.
        Assert.Equal(
            "{\"UserName\":\"\",\"UserId\":\"\",\"FBId\":\"\",\"AppleId\":\"\",\"AvatarId\":0,\"SerialNumber\":0,\"Gems\":0,"
            + "\"BingoCredit\":0,\"Powerups\":[],\"XP\":0,\"PuzzlePiecesCollected\":[],\"CurrentMap\":0,\"MapUnlocked\":0,"
            + "\"MapPuzzlePieces\":[],\"FirstOpenedDay\":0,\"LastOpenedDay\":0,\"DailyBonusCollected\":[],\"MatchesPlayed\":0,"
            + "\"TotalBingos\":0,\"TicketsPlayed\":0,\"PowerupUsed\":0,\"LastBingoSince\":0,\"AppVersion\":\"\","
            + "\"GMTTimeDifference\":0,\"AchievementLevel\":[],\"AchievementCollectLevel\":[]}",
            json);
    }

    [Fact]
    public void A_full_record_round_trips_and_keeps_the_key_order()
    {
        var data = Sample();

        var json = UserDataJson.Serialize(data);
        using var doc = JsonDocument.Parse(json);

        // EnumerateObject yields the properties in the order they stand in the text, which makes
        // this a real check of the order.
        Assert.Equal(KeyOrder, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Compares texts instead of objects, so a field lost on reading shows up as a difference.
        Assert.Equal(json, UserDataJson.Serialize(UserDataJson.Deserialize(json)));
        Assert.Equal("{\"Collected\":[true,false,true]}", doc.RootElement.GetProperty("MapPuzzlePieces")[0].GetRawText());
        Assert.Contains("\"Name+With \\\"quotes\\\" ü\"", json);
    }

    [Fact]
    public void Reading_accepts_any_order_ignores_unknown_keys_and_defaults_missing_or_mistyped_ones()
    {
        const string json = "{\"XP\":300,\"Unknown\":{\"a\":1},\"UserId\":\"42\",\"Gems\":\"lots\",\"FirstOpenedDay\":45000.0,"
            + "\"MapPuzzlePieces\":[{\"Collected\":[true]},{}],\"DailyBonusCollected\":[true,false]}";

        var data = UserDataJson.Deserialize(json);

        Assert.Equal(300, data.XP);
        Assert.Equal("42", data.UserId);
        // "Gems" holds text where a number belongs; that field alone falls back to 0 and the rest
        // of the record is still read.
        Assert.Equal(0, data.Gems);
        // 45000.0 is accepted as a whole number because its fraction is zero.
        Assert.Equal(45000, data.FirstOpenedDay);
        Assert.Equal(string.Empty, data.UserName);
        // A missing array stays null, so callers must check for it. A puzzle piece without
        // "Collected", below, gets an empty array instead.
        Assert.Null(data.AchievementLevel);
        Assert.Equal([true], data.MapPuzzlePieces![0].Collected);
        Assert.Empty(data.MapPuzzlePieces[1].Collected);
        Assert.Equal([true, false], data.DailyBonusCollected!);
    }

    /// <summary>
    /// Covers empty text, an array root, a cut-off object and a bare null, which is valid JSON but
    /// no record. Each gives false and an error message instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"UserName\":")]
    [InlineData("null")]
    public void Malformed_text_is_reported(string json)
    {
        Assert.False(UserDataJson.TryDeserialize(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Internal, so other tests in the assembly can use it too. It includes a negative credit, a
    /// name that needs escaping and both ways of building a puzzle piece.
    /// </summary>
    internal static UserData Sample() => new()
    {
        UserName = "Name+With \"quotes\" ü",
        UserId = "1234567",
        FBId = "fb-1",
        AppleId = "apple-1",
        AvatarId = 3,
        SerialNumber = 1,
        Gems = 1000,
        BingoCredit = -5,
        Powerups = [1, 2, 3, 4, 5, 6, 7],
        XP = 160,
        PuzzlePiecesCollected = [2, 0],
        CurrentMap = 2,
        MapUnlocked = 2,
        MapPuzzlePieces = [new MapPuzzlePiece { Collected = [true, false, true] }, new MapPuzzlePiece(2)],
        FirstOpenedDay = 46000,
        LastOpenedDay = 46003,
        DailyBonusCollected = [true, false, false, false, false, false, false],
        MatchesPlayed = 9,
        TotalBingos = 4,
        TicketsPlayed = 20,
        PowerupUsed = 6,
        LastBingoSince = 2,
        AppVersion = "1.2.3",
        GMTTimeDifference = 330,
        AchievementLevel = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11],
        AchievementCollectLevel = new int[11],
    };
}
