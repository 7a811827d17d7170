using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using backend.game;
using ty.core;
using ty.entities.serialize;

namespace bench.backend;

/// <summary>One simulated player: logs in, buys tickets at every countdown, daubs every called number on them.</summary>
public sealed class SimulatedPlayer(
    int index,
    ConcurrentDictionary<(int Room, int Number), double> scheduled,
    ConcurrentBag<double> delays,
    RecordingFlag recording) : IDisposable
{
    private readonly TcpClient tcp = new() { NoDelay = true };
    private readonly Random random = new(index);
    private readonly List<List<int>[]> tickets = [];
    private NetworkStream stream = null!;
    private int room = -1;
    private bool boughtThisCountdown;
    private volatile bool disposed;

    public bool Lost { get; private set; }
    public int Strikes { get; private set; }

    public async Task StartAsync(IPEndPoint server)
    {
        await tcp.ConnectAsync(server);
        stream = tcp.GetStream();
        var record = new TYObject();
        record.AddValue("name", "Load" + index);
        record.AddValue("serial", index);
        record.AddValue("avatarid", index % 8);
        record.AddValue("fbid", "");
        record.AddValue("version", "1.0");
        record.AddValue("platform", "Linux");
        await SendAsync("login", record);
        _ = Task.Run(ReadLoopAsync);
    }

    private async Task SendAsync(string name, TYObject body)
    {
        byte[] frame = MessageFraming.Frame(MessageEnvelope.EncodeRequest(room, name, body));
        await stream.WriteAsync(frame);
    }

    private async Task ReadLoopAsync()
    {
        try
        {
            while (await MessageFraming.ReadFrameAsync(stream) is byte[] payload)
            {
                double arrived = GameLoop.NowMs;
                EventEnvelope e = MessageEnvelope.DecodeEvent(payload);
                await HandleAsync(e, arrived);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
        if (!disposed)
            Lost = true;
    }

    private async Task HandleAsync(EventEnvelope e, double arrived)
    {
        switch (e.EventName)
        {
            case "login":
                room = e.Body.GetValue("extension_id")!.GetInt();
                break;
            case "roomVariablesUpdate":
                var vars = e.Body.GetValue("changedVars")!.GetArray()!;
                int state = vars.FirstOrDefault(v => v.Name == "MatchState")?.GetInt() ?? -1;
                if (state == (int)MatchState.Countdown && !boughtThisCountdown)
                {
                    boughtThisCountdown = true;
                    var buy = new TYObject();
                    buy.AddValue("TicketCount", random.Next(1, 5));
                    buy.AddValue("TicketMode", random.Next(0, 3));
                    await SendAsync("BuyTicket", buy);
                }
                else if (state == (int)MatchState.Start)
                {
                    boughtThisCountdown = false;
                }
                break;
            case "userVariablesUpdate":
                var list = e.Body.GetValue("changedVars")!.GetArray()!.FirstOrDefault(v => v.Name == "TicketList")?.GetObjectArray();
                if (list is not null)
                {
                    tickets.Clear();
                    foreach (TYObject t in list)
                        tickets.Add(new[] { "B", "I", "N", "G", "O" }.Select(k => t.GetValue(k)!.GetIntArray()!).ToArray());
                }
                break;
            case "extensionResponse" when e.Body.GetValue("cmd")?.GetString() == "BingoBall":
                int number = e.Body.GetValue("BingoNumber")!.GetInt();
                if (recording.On && scheduled.TryGetValue((room, number), out double due))
                    delays.Add(arrived - due);
                for (int i = 0; i < tickets.Count; i++)
                {
                    if (!tickets[i].Any(c => c.Contains(number)))
                        continue;
                    var strike = new TYObject();
                    strike.AddValue("TicketIndex", i);
                    strike.AddValue("RandomDaub", false);
                    var element = new TYObject();
                    element.AddValue("BingoNumber", number);
                    element.AddValue("BingoSuite", BingoTicket.Columns[BingoTicket.ColumnOf(number)]);
                    strike.AddValue("StrikeElement", element);
                    await SendAsync("Strike", strike);
                    Strikes++;
                }
                break;
        }
    }

    public void Dispose()
    {
        disposed = true;
        tcp.Dispose();
    }
}
