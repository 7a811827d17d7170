/*
 * Checks when and where a puzzle piece appears in a match. Start loads a player and records the
 * piece events; Match then announces the tickets and switches to Play, after which the tests
 * advance simulated time.
 */
using veltrane.tambola;

namespace Game.Tests.Powerups;

[Collection(StaticStateCollection.Name)]
public sealed class PuzzlePiecePlacerTests : PowerupTestBase
{
    private readonly List<(PuzzlePieceState State, int Ticket)> pieces = [];

    private void Start()
    {
        LoadPlayer();
        PowerupMeter.BuildEffects(Root, null, new LevelSettings());
        GameEventManager.AddPuzzlePieceStateChangeEvent((state, ticket) => pieces.Add((state, ticket)));
        Host.Step();
    }

    private void Match(int tickets)
    {
        ServerEventManager.TriggerTicketRecievedEvent([.. Enumerable.Range(0, tickets).Select(_ => new Ticket(new Dictionary<string, int[]>()))]);
        PlayerState(veltrane.tambola.PlayerState.Play);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(4, new[] { 0, 1 })]
    public void The_piece_goes_on_one_of_the_first_two_tickets_a_second_and_a_half_into_the_match(int tickets, int[] places)
    {
        Start();
        var seen = new HashSet<int>();
        // The ticket varies between matches, so twenty are played to see every allowed index. With
        // an even choice of two, missing one has odds of about 1 in 524,288.
        for (var match = 0; match < 20; match++)
        {
            pieces.Clear();
            Match(tickets);
            // Checking at 1.4 and 1.6 seconds brackets the 1.5 second delay.
            Host.RunSeconds(1.4);
            Assert.Empty(pieces);
            Host.RunSeconds(0.2);
            var (state, ticket) = Assert.Single(pieces);
            Assert.Equal(PuzzlePieceState.Active, state);
            seen.Add(ticket);
        }

        Assert.Equal(places, seen.Order());
    }

    [Fact]
    public void A_completed_map_puzzle_gets_no_piece()
    {
        Start();
        for (var i = 0; i < 6; i++)
        {
            Profile.PuzzlePieceUnlocked(i);
        }

        Match(2);
        Host.RunSeconds(3);

        Assert.Empty(pieces);
    }
}
