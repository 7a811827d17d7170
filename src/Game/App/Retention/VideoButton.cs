using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The video claim button every retention popup shares: a play mark before its label, and the caption shown while no video is available.</summary>
public static class VideoButton
{
    public const string NO_VIDEO = "No video available right now";

    public static Button Build(GameObject parent, string name, string label, Vector2 size, Vector2 offset, Anchor anchor = Anchor.Bottom)
    {
        var button = Ui.Button(parent, name, label, anchor, size, ButtonStyle.Secondary, offset);
        var text = button.GameObject.Find("Label")!.GetComponent<RectAnchor>()!;
        text.Offset = new Vector2(30f, 0f);
        Ui.Icon(button.GameObject, "Play", RetentionArt.Play, Anchor.Left, new Vector2(46f), Color.White, new Vector2(Theme.Spacing.M, 0f));
        return button;
    }

    /// <summary>A small caption under a video button; the popups show it while no video is ready.</summary>
    public static Text NoVideoLabel(GameObject parent, Vector2 offset, Anchor anchor = Anchor.Bottom) =>
        Ui.Label(parent, "NoVideo", NO_VIDEO, anchor, new Vector2(460f, 30f), Theme.FontSize.Caption - 2f, Theme.PanelEdge, Theme.Font.Bold, offset: offset);
}
