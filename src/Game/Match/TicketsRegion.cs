/*
 * Builds the object tree once and hands back the controllers that drive it. Build sizes and scales
 * the holder for the main tickets, then gives the ticket controller its holder, offset and
 * factory, and attaches the switch controller made by BuildSwitch. Tickets, tabs and daub labels
 * are not created here: the controllers receive TicketView.Build, BuildTab and BuildDaubLabel as
 * delegates to call later. The ticket holder and the switch panel are both left inactive, so other
 * code has to show them.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the tickets region of the match screen: the main pair, the preview slots with the switch, the daub XP labels and the match statistics.</summary>
public static class TicketsRegion
{
    /// <summary>What the level scene holds on to.</summary>
    public sealed record Parts(TicketController Tickets, TicketSwitchController Switch, AnimationController DaubLabels, StatsController Stats);

    /// <summary>Fills <paramref name="parent"/> (an anchored region, about 1400 × 950 on the canvas) with the tickets.</summary>
    public static Parts Build(GameObject parent)
    {
        var root = Ui.Node(parent, "Tickets", Anchor.Stretch, Vector2.Zero);
        var area = parent.Transform.Size;
        var controller = root.AddComponent<TicketController>();
        var stats = root.AddComponent<StatsController>();

        // Takes the width left beside the preview column, but never less than one full ticket, so
        // a narrow region cannot give a tiny or negative width.
        var mainWidth = MathF.Max(area.X - MatchLook.PreviewSlotWidth - Theme.Spacing.M, MatchLook.TicketSize.X);
        var main = Ui.Node(root, "Main", Anchor.Left, new Vector2(mainWidth, area.Y));
        var pairWidth = (2f * MatchLook.TicketSize.X) + Theme.Spacing.L;
        // The tighter of the width and height ratios wins, and the cap of 1 means tickets shrink
        // but never grow. If the pair needs 1000 and mainWidth is 800, the width ratio is 0.8; a
        // height ratio of 0.9 then leaves the scale at 0.8.
        var scale = MathF.Min(1f, MathF.Min(mainWidth / pairWidth, area.Y / (MatchLook.TicketSize.Y + Theme.Spacing.M)));
        var tickets = new GameObject("Holder", main);
        // The size is in unscaled units; LocalScale does the shrinking, so offsets inside the
        // holder use the full ticket size.
        tickets.Transform.Size = new Vector2(pairWidth, MatchLook.TicketSize.Y);
        tickets.Transform.LocalScale = new Vector2(scale);
        tickets.SetActive(false);

        controller.ticketsTransform = tickets;
        // Half the distance between two ticket centres. Tickets centred at plus and minus this
        // value have one L gap between them and span exactly pairWidth.
        controller.ticketOffsetX = (MatchLook.TicketSize.X + Theme.Spacing.L) / 2f;
        controller.TicketFactory = TicketView.Build;
        controller.ticketSwitchController = BuildSwitch(root);

        var labels = Ui.Node(root, "DaubLabels", Anchor.Stretch, Vector2.Zero);
        var animations = labels.AddComponent<AnimationController>();
        // The array is indexed by the enum's numeric value, and only the DAUB entry is filled
        // here.
        animations.animationTemplates[(int)AnimationType.DAUB] = BuildDaubLabel;
        return new Parts(controller, controller.ticketSwitchController, animations, stats);
    }

    private static TicketSwitchController BuildSwitch(GameObject root)
    {
        var panel = Ui.Node(root, "Switch", Anchor.Right, new Vector2(MatchLook.PreviewSlotWidth, 700f));
        // Sits on root and not on the panel, so deactivating the panel below leaves the
        // controller's own object active.
        var controller = root.AddComponent<TicketSwitchController>();
        controller.mainTransform = panel;
        // Height of a ticket at preview scale, plus an L margin.
        var slotSize = new Vector2(MatchLook.PreviewSlotWidth, (MatchLook.TicketSize.Y * MatchLook.PreviewScale) + Theme.Spacing.L);
        for (var slot = TicketSwitchController.ticketStartIndex; slot < TicketSwitchController.ticketStartIndex + TicketSwitchController.ticketSpace; slot++)
        {
            // Subtracting ticketStartIndex puts the first slot at offset 0; the third, two steps
            // on, sits at -2 × (slot height + M).
            var card = Ui.Card(panel, "Card" + NumberLabels.Of(slot), Anchor.Top, slotSize, Theme.Card, Theme.Radius.M, new Vector2(0f, -(slot - TicketSwitchController.ticketStartIndex) * (slotSize.Y + Theme.Spacing.M)));
            var holder = new GameObject("Holder", card.GameObject);
            holder.Transform.LocalScale = new Vector2(MatchLook.PreviewScale);
            holder.Transform.LocalPosition = new Vector2(0f, -Theme.Spacing.S);
            var badge = Ui.Panel(card.GameObject, "Badge", Anchor.TopLeft, new Vector2(44f), Theme.Panel, 22f, new Vector2(-Theme.Spacing.S, Theme.Spacing.S));
            // The badge overlaps the corner of the card, which is the click target, so it must not
            // catch the pointer itself.
            badge.RaycastTarget = false;
            Ui.Label(card.GameObject, "Label", string.Empty, Anchor.TopLeft, new Vector2(44f), Theme.FontSize.Caption, Theme.Text, Theme.Font.Black, offset: new Vector2(-Theme.Spacing.S, Theme.Spacing.S));
            var button = card.GameObject.AddComponent<Button>(b => b.PunchScale = 0.05f);
            // The slots share one handler and no slot number is captured, so the handler is not
            // told here which card was pressed.
            button.OnClick.AddListener(controller.SwitchTickets);
        }

        controller.SwitchButton = Ui.Button(panel, "SwitchButton", "SWITCH", Anchor.Bottom, new Vector2(MatchLook.PreviewSlotWidth, Theme.Size.SmallButtonHeight), ButtonStyle.Secondary);

        // Numbered tabs, for a layout that prefers them to the swap button; the match itself makes none.
        var left = Ui.Node(panel, "Left", Anchor.Left, new Vector2(TabSize, 4f * (TabSize + Theme.Spacing.XS)), new Vector2(-TabSize - Theme.Spacing.S, 0f));
        // The column is 4 × (56 + XS) high, room for four tabs with a gap each, and its negative
        // offset moves it left by a tab width plus S.
        left.AddComponent<VerticalLayoutGroup>(v => v.Spacing = Theme.Spacing.XS);
        controller.tabsHolder = left;
        controller.switchItemTemplate = BuildTab;
        panel.SetActive(false);
        return controller;
    }

    private const float TabSize = 56f;

    /// <summary>
    /// Builds one tab under the given holder. The image and label exist before the item is added,
    /// because the button and the item take references to them.
    /// </summary>
    private static TicketSwitchItem BuildTab(GameObject holder)
    {
        var node = new GameObject("Tab", holder);
        node.Transform.Size = new Vector2(TabSize);
        var bg = node.AddComponent<Image>(i => i.CornerRadius = Theme.Radius.S);
        var button = node.AddComponent<Button>(b => b.TargetGraphic = bg);
        var label = Ui.Label(node, "Text", string.Empty, Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.Text, Theme.Font.Black);
        return node.AddComponent<TicketSwitchItem>(t =>
        {
            t.Bg = bg;
            t.Label = label;
            t.Button = button;
        });
    }

    /// <summary>
    /// Builds one label with empty text; whoever calls the template sets the value through the
    /// item's Label. The canvas group is added before the motion, which needs it as its Group.
    /// </summary>
    private static DaubAnimationItem BuildDaubLabel(GameObject parent)
    {
        var node = new GameObject("DaubXP", parent);
        node.Transform.Size = new Vector2(160f, 50f);
        var label = node.AddComponent<Text>(t =>
        {
            t.Value = string.Empty;
            t.Font = Theme.Font.Black;
            t.FontSize = Theme.FontSize.Body;
            t.Color = Theme.Accent;
            t.OutlineColor = Theme.BackgroundDeep;
            t.OutlineWidth = 2f;
            t.RaycastTarget = false;
        });
        var group = node.AddComponent<CanvasGroup>();
        var motion = node.AddComponent<MatchMotion>(m => m.Group = group);
        return node.AddComponent<DaubAnimationItem>(d =>
        {
            d.Label = label;
            d.Motion = motion;
        });
    }
}
