/*
 * Gives the reward tests a loaded player, a game-over overlay and short helpers that raise the
 * server and powerup events of a match. StartPlayer must come first: it loads the profile, builds
 * the overlay and hooks up the two recording lists. EndMatch then plays the sequence and leaves
 * its trace in them.
 */
using engine;
using Game.Tests.Powerups;
using veltrane.tambola;

namespace Game.Tests.Rewards;

/// <summary>The game-over overlay over a level, with the amounts it announces and the player states it raises.</summary>
public abstract class GameOverTestBase : PowerupTestBase
{
    protected GameOverController Screen { get; private set; } = null!;

    /// <summary>
    /// Holds the announcements in order; for a puzzle piece, Count is the piece's index.
    /// </summary>
    protected List<(EndRewardCollectType Type, int Count, bool IsDouble, PowerupType Powerup)> Announced { get; } = [];

    protected List<PlayerState> States { get; } = [];

    protected void BuildScreen()
    {
        Screen = GameOverScreen.Build(Root);
        GameEventManager.AddEndRewardCollectItemEvent((type, count, isDouble, powerup) => Announced.Add((type, count, isDouble, powerup)));
        GameEventManager.AddPlayerStateChangeEvent(States.Add);
        Host.Step();
    }

    protected void StartPlayer(params (PowerupType Type, int Count)[] inventory)
    {
        LoadPlayer(inventory);
        BuildScreen();
    }

    /// <summary>The match ends for the player; runs until the next lobby (Ready) or, failing that, for a minute.</summary>
    protected bool EndMatch(double seconds = 60)
    {
        States.Clear();
        Announced.Clear();
        // The enum is written in full because the inherited PlayerState method hides its short
        // name in expressions.
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        return Host.RunUntil(() => States.Contains(veltrane.tambola.PlayerState.Ready), seconds);
    }

    /// <summary>
    /// Leaves out the doubling entries, so it gives what was earned before a double powerup.
    /// </summary>
    protected int AnnouncedSum(EndRewardCollectType type) => Announced.Where(a => a.Type == type && !a.IsDouble).Sum(a => a.Count);

    /// <summary>
    /// Single fails the test if a reward type has no counter or more than one.
    /// </summary>
    protected EndRewardCollectItem Counter(EndRewardCollectType type) =>
        Root.GetComponentsInChildrenList<EndRewardCollectItem>().Single(c => c.rewardCollectType == type);

    protected static void Bingo(int rank) => ServerEventManager.TriggerBingoHitResultEvent(true, rank);

    protected static void Fired(PowerupType type) => PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, type, null);

    protected static void Bought(TicketMode mode, int count = 2) => ServerEventManager.TriggerTicketRequestEvent(count, mode);
}

internal static class ComponentListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this GameObject root)
        where T : class
    {
        var found = new List<T>();
        // Inactive objects are included because the overlay is switched off by the time many tests
        // read its counters.
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
