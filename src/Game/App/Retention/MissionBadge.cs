using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the round red count badge ("Indicator" with its "Text") that sits on a button's top-right corner.</summary>
public static class MissionBadge
{
    public const float SIZE = 44f;

    public static (GameObject Badge, Text Text) Build(GameObject button)
    {
        var badge = Ui.Panel(button, "Indicator", Anchor.TopRight, new Vector2(SIZE, SIZE), Theme.Negative, SIZE / 2f, new Vector2(SIZE / 3f, SIZE / 3f));
        badge.BorderColor = Theme.Text;
        badge.BorderWidth = 3f;
        badge.RaycastTarget = false;
        var text = Ui.Label(badge.GameObject, "Text", "0", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Caption, Theme.Text, Theme.Font.Black);
        badge.GameObject.SetActive(false);
        return (badge.GameObject, text);
    }
}
