/*
 * Assembles the match screen from the game's own region builders and adds a driver that plays it.
 * Register maps each scene name to one shared Build with different settings, and Build lays out a
 * top bar, a left column for caller and bingos, and a right area for tickets and lobby. The driver
 * comes last, since it needs the ticket controller that TicketsRegion returns.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace desktop.gallery;

/// <summary>A development view of the match screen's regions: the lobby ("MatchLobby") or a pretend match with one to four tickets ("Match1" .. "Match4").</summary>
public static class MatchPreviewScene
{
    public const string LobbyName = "MatchLobby";

    /// <summary>The scene names this registers.</summary>
    /// <summary>Four tickets and a ball every 100 ms, round and round the deck: the busiest the screen gets, for frame times.</summary>
    public const string BenchName = "MatchBench";

    public static readonly string[] Names = [LobbyName, "Match1", "Match2", "Match3", "Match4", BenchName];

    public static void Register(EngineContext context)
    {
        // The ticket count has no effect here, because the driver stops before buying.
        context.Scenes.Register(LobbyName, scene => Build(scene, 2, stayInLobby: true));
        context.Scenes.Register(BenchName, scene => Build(scene, 4, stayInLobby: false, ballInterval: 0.1f));
        for (var count = 1; count <= 4; count++)
        {
            // Each lambda needs its own copy. The loop variable is shared and would read 5 by the
            // time a scene is built.
            var tickets = count;
            context.Scenes.Register("Match" + count, scene => Build(scene, tickets, stayInLobby: false));
        }
    }

    private static void Build(Scene scene, int tickets, bool stayInLobby, float ballInterval = 0.6f)
    {
        var root = Ui.CanvasRoot(scene, "Match");
        root.AddComponent<Image>(i => { i.Color = Theme.Background; i.RaycastTarget = false; });
        var bar = Ui.Panel(root, "HudBar", Anchor.StretchTop, new Vector2(0, Theme.Size.HudBarHeight), Theme.BackgroundDeep, 0);
        Ui.Title(bar.GameObject, "Title", "BINGO", Anchor.Left, new Vector2(400, 90), Theme.FontSize.Heading, new Vector2(Theme.Spacing.L, 0));

        var left = Ui.Node(root, "Left", Anchor.TopLeft, new Vector2(520, 1080 - Theme.Size.HudBarHeight - (2 * Theme.Spacing.M)), new Vector2(Theme.Spacing.M, -Theme.Size.HudBarHeight - Theme.Spacing.M));
        var caller = Ui.Node(left, "Caller", Anchor.StretchTop, new Vector2(0, 380));
        BallCallerRegion.Build(caller);
        // Takes what the caller's 380 and one gap leave of the column's height.
        var bingos = Ui.Node(left, "Bingos", Anchor.StretchBottom, new Vector2(0, left.Transform.Size.Y - 380 - Theme.Spacing.M));
        BingosLeftRegion.Build(bingos);

        // The width is what remains after the 520 column and three gaps: left edge, middle and
        // right edge.
        var right = Ui.Node(root, "Right", Anchor.TopRight, new Vector2(1920 - 520 - (3 * Theme.Spacing.M), 1080 - Theme.Size.HudBarHeight - (2 * Theme.Spacing.M)), new Vector2(-Theme.Spacing.M, -Theme.Size.HudBarHeight - Theme.Spacing.M));
        var parts = TicketsRegion.Build(right);
        // Falls back to a relative "assets" folder when no assets root is set.
        LobbyTips.TryLoad(Path.Combine(engine.assets.AssetFiles.Of(root.Context).AssetsRoot ?? "assets", "data", LobbyTips.FILE_NAME), out var tips, out _);
        LobbyRegion.Build(right, 10, tips.Tips);
        new GameObject("Blocking", root).AddComponent<BlockingMessage>();

        root.AddComponent<MatchPreviewDriver>(d =>
        {
            d.TicketCount = tickets;
            d.StayInLobby = stayInLobby;
            d.BallInterval = ballInterval;
            // Derived from the speed: the bench's 0.1 seconds loops the deck, while the default
            // 0.6 stops after one pass.
            d.Endless = ballInterval < 0.5f;
            d.Tickets = parts.Tickets;
        });
    }
}
