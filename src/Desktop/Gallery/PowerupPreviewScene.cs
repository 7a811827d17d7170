/*
 * Shows the powerup meter, tickets and game-over screen, and plays a fixed script on them. Build
 * assembles the regions and passes the meter to PowerupDemo, whose Play coroutine first prepares
 * the player profile and then raises game, server and powerup events with pauses between them. The
 * screen parts are driven through those static hubs, apart from the meter, which is clicked
 * directly. The order matters: profile data first, then tickets, balls, charge, firing and the end
 * of the match.
 */
using System.Collections;
using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace desktop.gallery;

/// <summary>
/// A development scene that plays the powerups and the end of a match without a server: two tickets, drops at the
/// start, a double XP charged, fired and flown out, then the game-over sequence with every kind of reward.
/// </summary>
public static class PowerupPreviewScene
{
    public const string Name = "Powerups";

    public static void Register(EngineContext context) => context.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = Ui.CanvasRoot(scene, Name);
        Ui.Panel(root, "Sky", Anchor.Stretch, Vector2.Zero, Theme.Background, 0f).RaycastTarget = false;
        // With 48 taken off each side, a 1920 wide canvas leaves 1824, which the 470 and 1354 wide
        // columns below fill exactly.
        var body = Ui.Node(root, "Body", Anchor.Stretch, new Vector2(48, 48));
        var left = Ui.Node(body, "Left", Anchor.StretchLeft, new Vector2(470, 0));
        var meter = PowerupMeter.Build(Ui.Node(left, "Powerup", Anchor.StretchBottom, new Vector2(0, 190)));
        TicketsRegion.Build(Ui.Node(body, "Tickets", Anchor.StretchRight, new Vector2(1354, 0)));
        // Needs the meter built first, because its icon's transform is passed in. The icon may be
        // absent, in which case null is passed.
        PowerupMeter.BuildEffects(body, meter.currentpoweupIcon?.Transform, new LevelSettings { minDrop = 1, maxDrop = 2 });
        // Sits under the root, not the body, so it covers the screen without the margin.
        GameOverScreen.Build(Ui.Node(root, "GameOver", Anchor.Stretch, Vector2.Zero));
        SoundController.Create(root, isLevelScene: true);
        root.AddComponent<PowerupDemo>(d => d.meter = meter);
    }
}

/// <summary>Drives the preview through the hubs as the server and the player would.</summary>
public sealed class PowerupDemo : Component
{
    public PowerupHolder? meter;

    public override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        var profile = PlayerProfile.Instance;
        // The profile is a shared instance that an earlier scene may already have attached, so it
        // is attached only when needed.
        if (!profile.IsAttached)
        {
            profile.Attach(Context);
        }

        var maps = GameData.Of(Context).MapHelper;
        // Set before MapSelected, so the map data is in place when a map is chosen.
        profile.mapHelper = maps;
        profile.MapSelected(1);
        profile.Level = 3;
        profile.IsTutorial = false;
        // Both lists get one entry per map item: a zero count, and a puzzle record sized by that
        // map's total pieces.
        profile.puzzlePieceCollected = [.. maps.mapItems.Select(_ => 0)];
        profile.mapPuzzlePiecesCollected = [.. maps.mapItems.Select(m => new MapPuzzlePiece(m.TotalPuzzlePiece))];
        profile.PuzzlePieceUnlocked(0);
        profile.PuzzlePieceUnlocked(3);
        // Only double XP is owned, so the first charge draws it.
        profile.Powerups = new Dictionary<PowerupType, int> { [PowerupType.DoubleXP] = 2 };

        // Waits a frame so that the scene's components can start before events reach them.
        yield return null;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        ServerEventManager.TriggerTicketRequestEvent(2, TicketMode.NORMAL);
        ServerEventManager.TriggerTicketRecievedEvent([Deal(0), Deal(1)]);
        yield return new WaitForSeconds(2f);

        // One ball for each letter of BINGO: 3, 21, 35, 50 and 68 fall in successive ranges of 15.
        foreach (var number in new[] { 3, 21, 35, 50, 68 })
        {
            ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);
            yield return new WaitForSeconds(0.2f);
        }

        // Reports successful daubs directly, without clicking cells, to charge the meter before it
        // is clicked below.
        for (var i = 0; i < 3; i++)
        {
            ServerEventManager.TriggerStrikeResultEvent(true, false);
            yield return new WaitForSeconds(0.3f);
        }

        yield return new WaitForSeconds(1f);
        meter?.OnClick();
        yield return new WaitForSeconds(4f);

        // From here on, events are raised back to back with no waits, to gather varied rewards for
        // the closing screen.
        GameEventManager.TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState.Collect, 0);
        ServerEventManager.TriggerBingoHitResultEvent(true, 2);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.XPBag, null);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.XPBag, null);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.GiftBox, null);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.GiftBox, null);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.DoubleWin, null);
        for (var i = 0; i < 9; i++)
        {
            ServerEventManager.TriggerStrikeResultEvent(true, false);
        }

        // Raised last, so that the rewards above are already counted when the match ends.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
    }

    /// <summary>
    /// Deals a repeatable ticket: rows step by 3 and the seed shifts them. Seed 0 gives 1, 4, 7,
    /// 10, 13 in column B and seed 1 gives 2, 5, 8, 11, 14, so the two tickets share no numbers.
    /// The centre cell is -1.
    /// </summary>
    private static Ticket Deal(int seed)
    {
        var columns = new Dictionary<string, int[]>();
        for (var c = 0; c < 5; c++)
        {
            columns["BINGO"[c].ToString()] = [.. Enumerable.Range(0, 5).Select(r => c == 2 && r == 2 ? -1 : (c * 15) + 1 + ((r * 3) + seed) % 15)];
        }

        return new Ticket(columns);
    }
}
