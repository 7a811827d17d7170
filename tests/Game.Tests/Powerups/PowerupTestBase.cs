/*
 * Sets up a level for powerup tests and records what the powerup events report. The constructor
 * builds the level root and its sound controller and subscribes a recorder, so changes raised by a
 * test collect in PowerupEvents. A test calls LoadPlayer for the profile and Tickets for the
 * targets, then drives play through Strike and PlayerState. Each TestTicket answers a Filled event
 * with ReadyToUse events for its free cells, and notes the effects later placed on them.
 */
using System.Numerics;
using engine;
using engine.audio;
using Game.Tests.Profile;
using veltrane.tambola;

namespace Game.Tests.Powerups;

/// <summary>A loaded profile, a level root with the sound controller, and a record of every powerup state change.</summary>
public abstract class PowerupTestBase : ProfileTestBase
{
    protected PowerupTestBase()
    {
        SoundController.ResetForTests();
        Root = new GameObject("Level", Host.Context);
        Root.Transform.Size = new Vector2(1920f, 1080f);
        Sound = SoundController.Create(Root, isLevelScene: true);
        PowerupEventManager.AddStateChangeEvent((state, type, obj) => PowerupEvents.Add((state, type, obj)));
    }

    protected GameObject Root { get; }

    protected SoundController Sound { get; }

    protected List<(PowerupState State, PowerupType Type, object? Obj)> PowerupEvents { get; } = [];

    /// <summary>
    /// Counts the plays the headless device has recorded for this clip; the cast throws if the
    /// context uses another kind of device.
    /// </summary>
    protected int TimesPlayed(AudioClip clip) =>
        ((HeadlessAudioDevice)AudioSystem.Of(Host.Context).Device).Played.Count(p => p.Clip == clip);

    /// <summary>
    /// The filter runs when the result is enumerated, so a sequence kept in a variable also shows
    /// events raised after this call.
    /// </summary>
    protected IEnumerable<(PowerupState State, PowerupType Type, object? Obj)> Raised(PowerupState state) =>
        PowerupEvents.Where(e => e.State == state);

    /// <summary>A returning player (out of the tutorial) with exactly this inventory.</summary>
    protected void LoadPlayer(params (PowerupType Type, int Count)[] inventory)
    {
        var record = StoredRecord();
        // Types missing from the inventory stay at zero, and a type given twice keeps its last
        // count. The enum value is the index, so it must lie in 0 to 6.
        record.Powerups = new int[7];
        foreach (var (type, count) in inventory)
        {
            record.Powerups[(int)type] = count;
        }

        LoadStored(record);
    }

    protected static void Strike(bool success) => ServerEventManager.TriggerStrikeResultEvent(success, false);

    protected static void PlayerState(PlayerState state) => GameEventManager.TriggerPlayerStateChangeEvent(state);

    /// <summary>Tickets of five cells in a row, named as cells are; each open ticket offers its first free cells as targets.</summary>
    protected List<TestTicket> Tickets(int count)
    {
        var tickets = new List<TestTicket>();
        for (var t = 0; t < count; t++)
        {
            var ticket = new GameObject("Ticket" + t, Root);
            ticket.Transform.LocalPosition = new Vector2(-600f + (t * 400f), 0f);
            var component = ticket.AddComponent<TestTicket>();
            for (var c = 0; c < 5; c++)
            {
                var cell = new GameObject($"{t}_B_{c + 1}", ticket);
                cell.Transform.LocalPosition = new Vector2(0f, 200f - (c * 100f));
                component.Cells.Add(cell);
            }

            tickets.Add(component);
        }

        // Start copies Cells into Free, so the cells must all be added before this step; without
        // it a Filled event would find no targets.
        Host.Step();
        return tickets;
    }
}

/// <summary>Stands in for a ticket view: chooses targets on Filled, notes the effects placed on its cells.</summary>
public sealed class TestTicket : Component
{
    public List<GameObject> Cells { get; } = [];

    public List<GameObject> Free { get; } = [];

    public List<(PowerupType Type, GameObject Effect)> Placed { get; } = [];

    public bool Closed { get; set; }

    public override void Awake()
    {
        PowerupEventManager.AddStateChangeEvent(OnStateChange);
    }

    public override void Start() => Free.AddRange(Cells);

    public override void OnDestroy() => PowerupEventManager.RemoveStateChangeEvent(OnStateChange);

    private void OnStateChange(PowerupState state, PowerupType type, object? obj)
    {
        if (state == PowerupState.Filled && !Closed)
        {
            // A double daub takes two cells, but only one if a single cell is left. Each cell
            // leaves Free before its event is raised, so a nested Filled cannot offer it twice.
            var wanted = type == PowerupType.DoubleDaub ? 2 : 1;
            for (var i = 0; i < wanted && Free.Count > 0; i++)
            {
                var cell = Free[0];
                Free.RemoveAt(0);
                PowerupEventManager.TriggerStateChangeEvent(PowerupState.ReadyToUse, PowerupType.None, cell.Transform);
            }
        }
        else if (state == PowerupState.Placed && obj is GameObject effect && Cells.Any(c => c.Name == effect.Name))
        {
            // All tickets hear the event; cell names start with the ticket index, so only the
            // ticket owning the named cell records the effect.
            Placed.Add((type, effect));
        }
    }
}
