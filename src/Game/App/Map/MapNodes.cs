/*
 * Places the islands of the scrolling map and draws the dotted path between them. Position is the
 * single source for the layout: BuildPath and Build both call it, so dots and islands stay aligned
 * when a constant changes. Both must get the same map count, because positions are measured from
 * the centre of a content area whose width depends on it. With 12 maps the width is 600 + 11 * 460
 * = 5660, and map 1 sits at x = -2530, y = 72.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the map of maps: one island per map along a winding dotted path, wider than the screen so it scrolls by pages.</summary>
public static class MapNodes
{
    public const float Spacing = 460f;
    public const float EdgeMargin = 300f;
    public const float Swing = 120f;
    public static readonly Vector2 NodeSize = new(380f, 420f);
    public static readonly Vector2 PictureSize = new(300f, 169f);

    /// <summary>The content width for a number of maps.</summary>
    public static float ContentWidth(int maps) => (2 * EdgeMargin) + ((maps - 1) * Spacing);

    /// <summary>Where map i (from 1) sits in the content, from its centre.</summary>
    public static Vector2 Position(int map, int maps) =>
        new(-ContentWidth(maps) / 2f + EdgeMargin + ((map - 1) * Spacing), map % 2 == 0 ? -Swing : Swing * 0.6f);

    public static void BuildPath(GameObject content, int maps)
    {
        var path = new GameObject("Path", content);
        Ui.Place(path, Anchor.Stretch, Vector2.Zero);
        // Stops one short of the last map, since each pass joins a map to the next. A single map
        // gets no dots.
        for (var m = 1; m < maps; m++)
        {
            var from = Position(m, maps);
            var to = Position(m + 1, maps);
            // Seven dots per gap; steps 0 and 8 are left out because they would fall on the
            // islands' own positions.
            for (var d = 1; d < 8; d++)
            {
                var t = d / 8f;
                // The sine lifts the path by up to 40 halfway, and the last term drops it 150
                // below the pictures. Between maps 1 and 2 of 12, dot 4 lies at x = -2300 and y =
                // -24 + 40 - 150 = -134.
                var p = Vector2.Lerp(from, to, t) + new Vector2(0f, MathF.Sin(t * MathF.PI) * 40f) - new Vector2(0f, 150f);
                Ui.Icon(path, $"Dot{m}_{d}", "sprites/ui/circle.png", Anchor.Center, new Vector2(18f, 18f), Theme.Text.WithAlpha(0.35f), p);
            }
        }
    }

    /// <summary>One map: its island, a framed picture, the title, the puzzle counter or the lock with the level that opens it.</summary>
    public static MapButtonView Build(GameObject content, int map, int maps, SpriteRef picture, Color ringColor)
    {
        var node = Ui.Node(content, "Map" + map, Anchor.Center, NodeSize, Position(map, maps));
        var island = Ui.Icon(node, "Ring", "sprites/map/island.png", Anchor.Bottom, new Vector2(360f, 360f), ringColor, new Vector2(0f, -120f));
        var frame = Ui.Card(node, "IconBG", Anchor.Center, PictureSize + new Vector2(20f, 20f), Color.White, Theme.Radius.M, new Vector2(0f, 40f));
        // The framed picture is the touch area of the whole node, so it has to accept pointer
        // input.
        frame.RaycastTarget = true;
        Ui.Icon(frame.GameObject, "Picture", picture, Anchor.Stretch, new Vector2(20f, 20f), Color.White);
        var veil = Ui.Panel(frame.GameObject, "Locked", Anchor.Stretch, new Vector2(20f, 20f), Theme.BackgroundDeep.WithAlpha(0.72f), 0f);
        // The veil lies over the button; letting input through means a tap on a locked map still
        // reaches it.
        veil.RaycastTarget = false;
        Ui.Icon(veil.GameObject, "Lock", "sprites/ui/lock.png", Anchor.Center, new Vector2(84f, 84f), Theme.TextMuted);
        var title = Ui.Title(node, "Title", "MAP " + map, Anchor.Top, new Vector2(NodeSize.X, 60f), Theme.FontSize.Title, new Vector2(0f, 10f));

        // The counter group and the lock label are both built in nearly the same place. Nothing
        // here chooses between them; the returned view carries both, so its user must show the
        // right one.
        var unlocked = Ui.Node(node, "Unlocked", Anchor.Bottom, new Vector2(220f, 56f), new Vector2(0f, 40f));
        var pill = Ui.Panel(unlocked, "Pill", Anchor.Stretch, Vector2.Zero, Theme.Panel, 28f);
        pill.RaycastTarget = false;
        Ui.Icon(unlocked, "Icon", "sprites/ui/puzzle.png", Anchor.Left, new Vector2(44f, 44f), Theme.Secondary, new Vector2(12f, 0f));
        var counter = Ui.Label(unlocked, "Counter", "0/12", Anchor.Stretch, new Vector2(60f, 0f), Theme.FontSize.Body, Theme.Text, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-14f, 0f));
        var lockLabel = Ui.Label(node, "LockLabel", "Unlock at Level 1", Anchor.Bottom, new Vector2(NodeSize.X, 50f), Theme.FontSize.Body, Theme.TextMuted, Theme.Font.Black, offset: new Vector2(0f, 44f));

        var button = frame.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = frame;
            b.PunchScale = 0.06f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        return new MapButtonView(button, unlocked, veil.GameObject, counter, lockLabel, frame, island, title);
    }
}
