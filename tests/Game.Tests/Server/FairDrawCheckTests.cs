/*
 * Checks how a match draw is verified: the room commits to a seed, the client notes balls and
 * tickets, and the revealed seed must reproduce them. Two tests run the whole path through the
 * controller with the nested Match, which scripts a room and can falsify one detail. The third
 * feeds a FairDrawWitness directly, to control exactly which balls it saw. Everything is derived
 * from fixed seeds, so orders, tickets and messages are the same on each run.
 */
using ty.entities.serialize;
using ty.fair;
using veltrane.tambola;

namespace Game.Tests.Server;

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others that use the same
/// static event hubs.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FairDrawCheckTests
{
    private const int PLAYER = 77;
    /// <summary>
    /// Bytes 100 to 131; OtherSeed holds 7 to 38, so it has the same length but cannot match the
    /// commitment.
    /// </summary>
    private static readonly byte[] Seed = [.. Enumerable.Range(100, 32).Select(i => (byte)i)];
    private static readonly byte[] OtherSeed = [.. Enumerable.Range(7, 32).Select(i => (byte)i)];

    /// <summary>
    /// Each value other than None breaks one thing in the scripted match, so the failure message
    /// can be tied to a single cause.
    /// </summary>
    public enum Tamper { None, Seed, Order, Ticket, NoReveal }

    [Theory]
    [InlineData(Tamper.None, "Draw verified")]
    [InlineData(Tamper.Seed, "Draw NOT verified: the revealed seed is not the one committed to")]
    [InlineData(Tamper.Order, "Draw NOT verified: ball")]
    [InlineData(Tamper.Ticket, "Draw NOT verified: ticket 2 is not the ticket the seed deals (column G)")]
    [InlineData(Tamper.NoReveal, "Draw NOT verified: the room did not reveal its seed")]
    public void The_reveal_is_checked_against_the_commitment_every_ball_seen_and_every_ticket_dealt(Tamper tamper, string message)
    {
        using var match = new Match();
        var verdicts = match.Play(commit: true, tamper);

        // The commitment is sent with Countdown, Start and End, yet just one Pending is expected:
        // a repeat must not raise another verdict.
        Assert.Equal([FairDrawOutcome.Pending, tamper == Tamper.None ? FairDrawOutcome.Verified : FairDrawOutcome.Failed], verdicts.Select(v => v.Outcome));
        // Compares the beginning only, since the message for a wrong order goes on with the ball
        // numbers.
        Assert.StartsWith(message, verdicts[^1].Message, StringComparison.Ordinal);
        Assert.Equal((12, 3), (verdicts[^1].Room, verdicts[^1].Match));
    }

    [Fact]
    public void Against_a_server_that_commits_to_nothing_the_match_plays_exactly_as_before()
    {
        List<string> committed, plain;
        // The first match is disposed before the second begins, because both use the same static
        // hubs.
        using (var match = new Match())
        {
            match.Play(commit: true, Tamper.None);
            committed = match.Recorded;
        }
        using (var match = new Match())
        {
            Assert.Empty(match.Play(commit: false, Tamper.None));
            plain = match.Recorded;
        }
        // Makes sure balls were really recorded, so that the comparison below cannot pass on two
        // records without play.
        Assert.Contains(plain, e => e.StartsWith("Ball ", StringComparison.Ordinal));
        Assert.Equal(committed, plain);
    }

    [Fact]
    public void A_player_who_joined_late_is_checked_on_the_run_of_balls_they_saw_and_a_gap_in_it_is_caught()
    {
        var order = FairDraw.BallOrder(Seed);
        var late = new FairDrawWitness();
        late.Commit(1, 1, FairDraw.Commitment(Seed));
        // Ten balls from the middle of the order: a run may begin anywhere, as long as it has no
        // holes.
        foreach (var n in order[20..30]) late.SawBall(n);
        Assert.Equal(FairDrawOutcome.Verified, late.Reveal(FairDraw.ToHex(Seed))!.Outcome);

        var gap = new FairDrawWitness();
        gap.Commit(1, 1, FairDraw.Commitment(Seed));
        foreach (var n in order[..10]) gap.SawBall(n);
        // A catch-up repeats the commitment: the balls seen so far are kept.
        Assert.False(gap.Commit(1, 1, FairDraw.Commitment(Seed)));
        // Balls 0 to 9 were seen and index 10 is skipped, so the check must stop at order[11] and
        // name order[10] as the expected one.
        foreach (var n in order[11..15]) gap.SawBall(n);
        Assert.Equal($"Draw NOT verified: ball {order[11]} came where the seed calls {order[10]}", gap.Reveal(FairDraw.ToHex(Seed))!.Message);
        // With no commitment there is nothing to check against, so a reveal gives no verdict.
        Assert.Null(new FairDrawWitness().Reveal(FairDraw.ToHex(Seed)));
    }

    /// <summary>A scripted room: match 3 of room 12, two tickets in even mode, fifteen balls, then the end.</summary>
    private sealed class Match : ControllerTestBase
    {
        public List<FairDrawVerdict> Verdicts { get; } = [];

        public List<string> Recorded => Events;

        /// <summary>
        /// Scripts the match from countdown to end and returns the verdicts raised on the way.
        /// Without a commitment the same messages go out minus the fair fields, which makes the two
        /// recordings comparable.
        /// </summary>
        public List<FairDrawVerdict> Play(bool commit, Tamper tamper)
        {
            FairDrawEventManager.AddFairDrawCheckedEvent(Verdicts.Add);
            Join();
            var fair = commit
                ? new (string, object?)[] { (ServerKeys.FAIR_MATCH, 3), (ServerKeys.FAIR_COMMITMENT, FairDraw.Commitment(Seed)) }
                : [];
            Transport.RoomUpdate([(ServerKeys.MATCH_STATE, (int)MatchState.Countdown), (ServerKeys.WAIT_COUNT, 5), .. fair]);
            Frames();
            ServerEventManager.TriggerTicketRequestEvent(2, TicketMode.EVEN);
            // PLAYER is the id that Join logs in with, and the request above uses the same count
            // and mode; the check deals these tickets again from those values and the seed.
            var tickets = Enumerable.Range(0, 2).Select(i => Wire(FairDraw.Ticket(Seed, PLAYER, i, (int)TicketMode.EVEN))).ToList();
            if (tamper == Tamper.Ticket)
            {
                var g = tickets[1].GetValue("G")!.GetIntArray()!;
                // Picks whichever of two even numbers is not already there, so the cell is sure to
                // change while still fitting even mode.
                g[4] = g[4] == 46 ? 48 : 46;
                tickets[1].AddValue("G", g);
            }
            Transport.UserUpdate((ServerKeys.TICKET_LIST, tickets));
            Transport.RoomUpdate([(ServerKeys.MATCH_STATE, (int)MatchState.Start), (ServerKeys.WAIT_COUNT, 3), .. fair]);
            Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Running), (ServerKeys.WAIT_COUNT, 3));
            var balls = FairDraw.BallOrder(Seed)[..15];
            // Both positions lie within the fifteen balls, so the set of numbers stays right and
            // only their order is wrong.
            if (tamper == Tamper.Order) (balls[5], balls[9]) = (balls[9], balls[5]);
            foreach (var n in balls) Ball(n);
            var reveal = tamper switch
            {
                Tamper.Seed => new (string, object?)[] { (ServerKeys.FAIR_SEED, FairDraw.ToHex(OtherSeed)) },
                Tamper.NoReveal => [],
                _ => commit ? [(ServerKeys.FAIR_SEED, FairDraw.ToHex(Seed))] : [],
            };
            Transport.RoomUpdate([(ServerKeys.MATCH_STATE, (int)MatchState.End), (ServerKeys.WAIT_COUNT, 0), .. fair, .. reveal]);
            // Nineteen messages are waiting (tickets, start, running, fifteen balls and end), so
            // forty frames at one per frame handle them all.
            Frames(40);
            return Verdicts;
        }

        /// <summary>
        /// The array is indexed column first, then row, and each column becomes a list of five
        /// under its letter.
        /// </summary>
        private static TYObject Wire(int[,] ticket)
        {
            var wire = new TYObject();
            for (var c = 0; c < 5; c++) wire.AddValue(Ticket.Columns[c], Enumerable.Range(0, 5).Select(r => ticket[c, r]).ToList());
            return wire;
        }
    }
}
