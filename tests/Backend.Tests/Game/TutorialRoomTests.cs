/*
 * Plays a new player's first win in the tutorial room on the real server: create the room, buy two
 * tickets, strike the middle row of the first and claim a plain bingo. An ordinary login meanwhile
 * has to land in a different room.
 */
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
            o.BallIntervalMs = 100;
        });
        var pupil = await backend.ConnectAsync();
        await pupil.SendAsync("roomCreate", TestGameClient.PlayerRecord("Pupil", tutorial: true));
        await pupil.NextAsync(e => e.EventName == "login");
        // At once: only tickets bought in the countdown get the arranged balls.
        await pupil.BuyAsync(2);
        var other = await backend.ConnectAsync();
        await other.LoginAsync("Other");
        Assert.NotEqual(pupil.RoomId, other.RoomId);

        await pupil.StateAsync(2);
        Assert.Equal(2, pupil.Tickets.Count);
        // The indices are column, then row. Column 2 is left out because the centre cell is free,
        // so four numbers complete the row.
        var middleRow = new[] { 0, 1, 3, 4 }.Select(c => pupil.Tickets[0][c][2]).ToList();
        await pupil.UntilAsync(() => pupil.Balls.Count >= 7);
        // The first argument is the superset: the four numbers must be among the first seven
        // balls, in whatever order.
        Assert.Subset(pupil.Balls.Take(7).ToHashSet(), middleRow.ToHashSet());
        foreach (int number in middleRow)
            Assert.True(await pupil.StrikeAsync(0, number));
        Assert.Equal((true, 1), await pupil.ClaimAsync(0));
    }
}
