/*
 * Plays a match with four tickets at full pace and checks that, once warmed up, calling, daubing,
 * stepping and drawing allocate no managed memory on the test's thread. Play runs a given number
 * of frames and returns the bytes allocated; its first run warms up and the second is measured.
 */
using engine.rendering;
using veltrane.tambola;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class MatchAllocationTests : MatchTestBase
{
    [Fact]
    public void Once_warm_a_match_with_four_tickets_calls_daubs_and_draws_without_allocating()
    {
        var tickets = TicketsRegion.Build(Region("Tickets", 1400f, 950f));
        BallCallerRegion.Build(Region("Caller", 470f, 300f));
        BingosLeftRegion.Build(Region("Bingos", 470f, 520f));
        Frames();
        // Answers each strike within its own request, so daubs are settled before the next cell is
        // looked at.
        ServerEventManager.AddStrikeRequestEvent((_, _, _, _) => ServerEventManager.TriggerStrikeResultEvent(true, false));
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Start, 30);
        ServerEventManager.TriggerTicketRecievedEvent([Dealt(), Dealt(), Dealt(), Dealt()]);
        Frames(2);
        var renderer = new CanvasRenderer(Host.Context);
        var number = 1;

        // A ball every 100 ms, and every called number daubed on every ticket.
        long Play(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < frames; frame++)
            {
                if (frame % 6 == 0 && number <= 75)
                {
                    ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);
                    foreach (var ticket in tickets.Tickets.tickets)
                    {
                        for (var i = 0; i < ticket.Cells.Count; i++)
                        {
                            if (ticket.Cells[i].Number == number) ticket.Cells[i].OnClick();
                        }
                    }

                    number++;
                }

                Host.Step();
                renderer.Render();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // These 180 frames call balls 1 to 30; the measured 120 frames go on with 31 to 50, so
        // they still include real daubs.
        Play(180);
        // Room is reserved up front, since the recording list would otherwise grow during the
        // measurement.
        Strikes.Capacity = 1000;

        // The test's log keeps every line in a growing list; the window's log writes to a file.
        Host.Context.Log.MinimumLevel = engine.LogLevel.Warning;
        Assert.Equal(0, Play(120));
    }
}
