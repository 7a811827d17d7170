/*
 * Fuzzes the client's receive path. Corpus encodes a few valid events, Mutate damages a copy of
 * one, and the test feeds 20000 such payloads to a client, each followed by an intact probe
 * message. After every pair it checks that no exception left Update, that the probe arrived, and
 * that the reader pool is as full as before.
 */
using ty.core;
using ty.entities.serialize;
using ty.tests.support;

namespace ty.tests.client;

public class ReceivePathFuzzTests
{
    /// <summary>
    /// The messages mix nested objects, lists of each basic type, null and empty strings and
    /// extreme doubles, so that damage can land in many different decoding branches.
    /// </summary>
    private static List<byte[]> Corpus()
    {
        var ticket = new TYObject();
        foreach (var column in new[] { "B", "I", "N", "G", "O" })
        {
            ticket.AddValue(column, new List<int> { 1, 17, -1, 50, 70 });
        }
        var login = new TYObject(TYClient.EXTENSION_ID, 12);
        login.AddValue(TYClient.PLAYER_ID, 3);
        var ball = new TYObject(TYEvents.CMD, "BingoBall");
        ball.AddValue("BingoNumber", 42);
        var mixed = new TYObject();
        mixed.AddValue("d", new List<double> { 0.5, -1e300 });
        mixed.AddValue("s", new List<string?> { "é", null, "" });
        mixed.AddValue("b", new List<bool> { true, false });
        mixed.AddValue("o", new TYObject("x", 2.0));

        return
        [
            MessageEnvelope.EncodeEvent(TYEvents.LOGIN, login),
            MessageEnvelope.EncodeEvent(TYEvents.EXTENSION_RESPONSE, ball),
            MessageEnvelope.EncodeEvent(TYEvents.ROOM_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, new List<TYVariable>
            {
                new("MatchState", 3), new("WaitCount", 4), new("MissedBalls", new List<int> { 1, 2, 3 }), new("Reconnect", true),
            })),
            MessageEnvelope.EncodeEvent(TYEvents.USER_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, new List<TYVariable>
            {
                new("TicketList", new List<TYObject> { ticket, ticket }), new("StartGameImmediately", true),
            })),
            MessageEnvelope.EncodeEvent("mixed", mixed),
        ];
    }

    private static byte[] Mutate(Random random, List<byte[]> corpus)
    {
        // Works on a clone, because the corpus is reused in every round and must stay valid.
        var bytes = (byte[])corpus[random.Next(corpus.Count)].Clone();
        switch (random.Next(6))
        {
            case 0: // truncation
                // The upper bound is exclusive, so at least one byte is lost and the result may be
                // empty.
                return bytes[..random.Next(bytes.Length)];
            case 1: // bit flips
                // Makes one to four flips. Two can hit the same bit and cancel out, which leaves
                // the message valid.
                for (var n = random.Next(1, 5); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return bytes;
            case 2: // a huge count or type code somewhere
                // Leaves room for the four bytes written below, so CopyTo cannot run past the end.
                var at = random.Next(bytes.Length - 4);
                // As signed integers the first two are the largest and the smallest value; the
                // third is any non-negative number.
                var huge = random.Next(3) switch { 0 => 0x7FFFFFFFu, 1 => 0x80000000u, _ => (uint)random.Next() };
                BitConverter.GetBytes(huge).CopyTo(bytes, at);
                return bytes;
            case 3: // bad UTF-8 or an over-long prefix
                // 0xFF never occurs in UTF-8, and 0xC3 is broken unless a continuation byte
                // follows it.
                bytes[random.Next(bytes.Length)] = random.Next(2) == 0 ? (byte)0xFF : (byte)0xC3;
                if (random.Next(4) == 0)
                {
                    // Read low byte first, 01 80 is 32769, a name length far beyond the end of the
                    // message.
                    bytes[0] = 0x01;
                    bytes[1] = 0x80;
                }
                return bytes;
            case 4: // random noise
                var noise = new byte[random.Next(64)];
                random.NextBytes(noise);
                return noise;
            default: // a valid message with garbage appended
                var tail = new byte[random.Next(1, 16)];
                random.NextBytes(tail);
                return [.. bytes, .. tail];
        }
    }

    [Fact]
    public void Malformed_payloads_never_escape_update_give_back_every_reader_and_never_block_the_next_message()
    {
        var transport = new ScriptedTransport();
        var client = new TYClient(transport, new RecordingLog());
        var probes = new List<int>();
        var others = 0;
        client.AddEventLsitener("probe", e => probes.Add(e.Params!.GetValue("n")!.GetInt()));
        foreach (var name in new[] { TYEvents.LOGIN, TYEvents.EXTENSION_RESPONSE, TYEvents.ROOM_VARIABLES_UPDATE, TYEvents.USER_VARIABLES_UPDATE, "mixed" })
        {
            // Listeners read what they got, as the game would.
            client.AddEventLsitener(name, e =>
            {
                others++;
                _ = e.Params?.ToString();
            });
        }

        var corpus = Corpus();
        // The fixed seed repeats the same payloads on every run, so a failing round can be
        // reproduced.
        var random = new Random(20261223);

        // Put an idle reader in this thread's pool, so a reader kept by the receive path shows as a shrinking pool.
        NetworkReaderPool.GetReader([]).Dispose();
        // One clean message goes through before the pool is counted, so the baseline is taken
        // after the receive path has run once.
        transport.Event("probe", new TYObject("n", -1));
        client.Update();
        var idleReaders = NetworkReaderPool.Count;
        Assert.True(idleReaders > 0);

        const int rounds = 20000;
        for (var i = 0; i < rounds; i++)
        {
            transport.Data(Mutate(random, corpus));
            transport.Event("probe", new TYObject("n", i));
            // The first Update takes the damaged payload and the second takes the probe.
            client.Update();
            client.Update();

            // The probe carries the round number, so a lost or late one is noticed in the same
            // round.
            Assert.Equal(i, probes[^1]);
            Assert.Equal(idleReaders, NetworkReaderPool.Count);
            if (i % 100 == 0)
            {
                // The player store may reject a mutated first update; start it over now and then.
                client.ResetPlayerVaraibles();
            }
        }

        // The extra one is the warm-up probe with -1.
        Assert.Equal(rounds + 1, probes.Count);
        // Guards against a run in which every payload is rejected early and the listeners are
        // never reached.
        Assert.True(others > 0, "some mutated payloads should still decode and be delivered");
    }
}
