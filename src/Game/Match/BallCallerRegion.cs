using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the ball caller: the newest ball large on top, and the strip of the newest seven under it.</summary>
public static class BallCallerRegion
{
    // Ball spacing over the original push distances (100, 90, 80 units).
    private const float PUSH_SCALE = 1.15f;

    /// <summary>Fills <paramref name="parent"/> (an anchored region, about 520 × 360) and returns the caller.</summary>
    public static BingoBallController Build(GameObject parent)
    {
        var area = parent.Transform.Size;
        var root = Ui.Node(parent, "BallCaller", Anchor.Stretch, Vector2.Zero);
        var controller = root.AddComponent<BingoBallController>();

        var frame = Ui.Card(root, "Holder", Anchor.Stretch, Vector2.Zero, Theme.Panel, Theme.Radius.L);
        frame.BorderColor = Theme.PanelEdge;
        frame.BorderWidth = 3f;
        frame.RaycastTarget = false;
        controller.holder = frame.GameObject;

        // The strip: seven slots from the left end; scaled down to the region's width.
        var stripWidth = (100f + 90f + (80f * 5f)) * PUSH_SCALE + MatchLook.BallSize;
        var stripHeight = MatchLook.BallSize + Theme.Spacing.M;
        var scale = MathF.Min(1f, (area.X - (2f * Theme.Spacing.M)) / stripWidth);
        var trackHeight = (stripHeight * scale) + Theme.Spacing.S;
        var track = Ui.Panel(root, "Track", Anchor.Bottom, new Vector2(stripWidth * scale + Theme.Spacing.M, trackHeight), Theme.BackgroundDeep, stripHeight * scale / 2f, new Vector2(0f, Theme.Spacing.M));
        track.RaycastTarget = false;

        // The big ball's well fits between the frame's top and the strip, a small gap from each.
        var trackTop = trackHeight + Theme.Spacing.M;
        var bigSize = MathF.Min(MatchLook.BigBallSize, area.Y - trackTop - (2f * Theme.Spacing.S) - Theme.Spacing.M);
        var well = Ui.Panel(frame.GameObject, "Well", Anchor.Top, new Vector2(bigSize + Theme.Spacing.M), Theme.BackgroundDeep, (bigSize + Theme.Spacing.M) / 2f, new Vector2(0f, -Theme.Spacing.S));
        well.RaycastTarget = false;
        var current = BallFace.Build(well.GameObject, "CurrentBall", bigSize);
        controller.CurrentBall = current;
        controller.CurrentBallMotion = current.GameObject.AddComponent<MatchMotion>();

        var strip = new GameObject("BallsParent", track.GameObject);
        strip.Transform.LocalScale = new Vector2(scale);
        strip.AddComponent<RectMask>();
        controller.ballsParent = strip;
        controller.Track = track.GameObject;
        controller.holderActiveSize = new Vector2(stripWidth, stripHeight);
        controller.holderInActiveSize = new Vector2(stripWidth, stripHeight);
        var startX = (-stripWidth / 2f) + (MatchLook.BallSize / 2f) - (100f * PUSH_SCALE);
        controller.BallStart = new Vector2(startX, 0f);
        controller.BallFactory = holder =>
        {
            var face = BallFace.Build(holder, "Ball", MatchLook.BallSize);
            var motion = face.GameObject.AddComponent<MatchMotion>(m => m.Group = face.Group);
            return face.GameObject.AddComponent<BingoBallItem>(b =>
            {
                b.Face = face;
                b.Motion = motion;
                b.PushScale = PUSH_SCALE;
            });
        };
        return controller;
    }
}
