using System.Numerics;
using engine;
using veltrane.tambola;

namespace Game.Tests.Match;

/// <summary>A headless engine with a match screen's root, a recording server double and clean static state.</summary>
public abstract class MatchTestBase : StaticStateReset
{
    protected MatchTestBase()
    {
        RemoteConfigData.ResetForTests();
        Host = new HeadlessHost();
        Root = new GameObject("Level", Host.Context);
        Root.Transform.Size = new Vector2(1920f, 1080f);
        ServerEventManager.AddStrikeRequestEvent((index, suite, number, random) => Strikes.Add((index, suite, number, random)));
        ServerEventManager.AddBingoHitRequestEvent((index, instant) => Claims.Add((index, instant)));
        PlayerProfile.Instance.Level = 10;
        // A purchase saves the profile, which logs through the engine.
        PlayerProfile.Instance.Attach(Host.Context);
    }

    protected HeadlessHost Host { get; }

    protected GameObject Root { get; }

    /// <summary>Strike requests the match sent, in order.</summary>
    protected List<(int Ticket, string Suite, int Number, bool IsRandomDaub)> Strikes { get; } = [];

    protected List<(int Ticket, bool IsInstant)> Claims { get; } = [];

    public override void Dispose()
    {
        Host.Dispose();
        RemoteConfigData.ResetForTests();
        SoundController.ResetForTests();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A region node of the given size under the root, as the level scene anchors one.</summary>
    protected GameObject Region(string name, float width, float height)
    {
        var node = new GameObject(name, Root);
        node.Transform.Size = new Vector2(width, height);
        return node;
    }

    protected void Frames(int count = 1) => Host.RunFrames(count);

    protected void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>A ticket whose column c holds c*15+1 .. c*15+5 from the top, with the free cell in the middle of N.</summary>
    protected static Ticket Dealt(bool freeCentre = true)
    {
        var columns = new Dictionary<string, int[]>();
        for (var c = 0; c < 5; c++)
        {
            columns[Ticket.Columns[c]] = [(c * 15) + 1, (c * 15) + 2, (c * 15) + 3, (c * 15) + 4, (c * 15) + 5];
        }

        if (freeCentre)
        {
            columns["N"][2] = -1;
        }

        return new Ticket(columns);
    }

    /// <summary>The number in column c, row r of <see cref="Dealt"/>.</summary>
    protected static int At(int column, int row) => (column * 15) + row + 1;
}
