using backend.tests.support;

namespace backend.tests.game;

public sealed class TutorialRoomTests
{
    [Fact]
    public async Task The_tutorial_room_is_private_and_lets_the_first_ticket_win_early()
    {
        await using var backend = await GameBackend.StartAsync(o =>
        {
            o.CountdownSeconds = 500;             // the public room does not start during this test
            o.TutorialCountdownSeconds = 2;
            o.TutorialBots = 2;
            o.BotDaubDelayMinMs = 500;
            o.BotDaubDelayMaxMs = 600;
            o.BallIntervalMs = 40;
        });
        var pupil = await backend.ConnectAsync();
        await pupil.SendAsync("roomCreate", TestGameClient.PlayerRecord("Pupil", tutorial: true));
        await pupil.NextAsync(e => e.EventName == "login");
        var other = await backend.ConnectAsync();
        await other.LoginAsync("Other");
        Assert.NotEqual(pupil.RoomId, other.RoomId);

        await pupil.BuyAsync(2);
        await pupil.StateAsync(2);
        Assert.Equal(2, pupil.Tickets.Count);
        var (result, rank) = await Play.UntilBingoAsync(pupil);
        Assert.True(result);
        Assert.Equal(1, rank);
        Assert.True(pupil.Balls.Count <= 8, $"the first ticket won only after {pupil.Balls.Count} balls");
    }
}
