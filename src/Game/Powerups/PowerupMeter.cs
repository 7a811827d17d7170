/*
 * Builds the meter and effects nodes in code and hands their parts to the components that run
 * them. Build makes the card, lets Meter and UseButton add the two halves, and copies the
 * references they return into a PowerupHolder. The public BuildEffects overloads differ only in
 * the MatchStartPowerup field they fill, and both go through the private one. Nothing is kept here
 * between calls, so later changes to the meter go through the returned components.
 */
using System.Numerics;
using engine;
using engine.animation;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the powerup meter region (the charge ring with the drawn powerup's icon, the use button and the hint hand) and the node that holds the effects.</summary>
public static class PowerupMeter
{
    public const float METER_SIZE = 168f;
    public const float ICON_SIZE = 118f;
    public const float HAND_SIZE = 88f;
    public static readonly Vector2 UseButtonSize = new(200f, Theme.Size.ButtonHeight);

    /// <summary>The meter, filling <paramref name="parent"/>; the level anchors the parent at the bottom left.</summary>
    public static PowerupHolder Build(GameObject parent)
    {
        // The card is a child of the parent, while the holder below sits on the parent itself and
        // reaches the card through mainTransform.
        var card = Ui.Card(parent, "PowerupMeter", Anchor.Stretch, Vector2.Zero, Theme.Panel);
        card.BorderColor = Theme.PanelEdge;
        card.BorderWidth = 3f;
        var main = card.GameObject;
        var (fill, icon, animator) = Meter(main);
        var (button, hand) = UseButton(main);
        var holder = parent.AddComponent<PowerupHolder>(h =>
        {
            h.mainTransform = main;
            h.fillPowerupProgress = fill;
            h.fillUpColor = Theme.Accent;
            h.coolingOffColor = Theme.Secondary;
            h.currentpoweupIcon = icon;
            // The same empty sprite that Meter gives the icon at the start, so returning to the
            // default looks like a fresh meter.
            h.defulatPowerupIconSprite = GameItemSpriteHelper.PowerupEmpty;
            // The spread copies the sprites into a collection of the holder's own.
            h.powerupIcons = [.. GameItemSpriteHelper.PowerupSprites];
            h.btnUsePoweup = button;
            h.iconAnimator = animator;
            h.tutorialHand = hand;
            h.sndPowerupReady = SoundCatalogue.PowerupReady;
        });
        // The ring starts at zero fill, so the button starts disabled. This runs after the holder
        // is added and therefore wins over a value set while adding it.
        button.Interactable = false;
        return holder;
    }

    /// <summary>The node that holds every effect object of the match; it must draw above the tickets, so the level puts it after them.</summary>
    public static PowerupController BuildEffects(GameObject parent, Transform? placementOrigin, LevelSettingsTable levels) =>
        BuildEffects(parent, placementOrigin, m => m.levels = levels);

    /// <summary>The effects node with fixed drop counts, whatever the map.</summary>
    public static PowerupController BuildEffects(GameObject parent, Transform? placementOrigin, LevelSettings level) =>
        BuildEffects(parent, placementOrigin, m => m.levelHelper = level);

    /// <summary>
    /// The drops callback fills in the MatchStartPowerup, and its parameter type also tells
    /// AddComponent which component to create. That is why the first call below names no type.
    /// </summary>
    private static PowerupController BuildEffects(GameObject parent, Transform? placementOrigin, Action<MatchStartPowerup> drops)
    {
        var node = Ui.Node(parent, "Powerups", Anchor.Stretch, Vector2.Zero);
        node.AddComponent(drops);
        node.AddComponent<PuzzlePiecePlacer>();
        return node.AddComponent<PowerupController>(c =>
        {
            c.powerupTemplateList = PowerupTemplates.All();
            c.placementOrigin = placementOrigin;
        });
    }

    /// <summary>
    /// Siblings draw in the order they are added, so backing, track, fill and icon must stay in
    /// this sequence. The icon leaves (168 - 118) / 2 = 25 units around it for the ring.
    /// </summary>
    private static (Image Fill, Image Icon, Animator Animator) Meter(GameObject card)
    {
        var meter = Ui.Node(card, "Meter", Anchor.Left, new Vector2(METER_SIZE, METER_SIZE), new Vector2(Theme.Spacing.M, 0f));
        Ui.Icon(meter, "Back", "sprites/ui/circle.png", Anchor.Stretch, Vector2.Zero, Theme.BackgroundDeep);
        Ui.Icon(meter, "Track", "sprites/ui/ring.png", Anchor.Stretch, Vector2.Zero, Theme.PanelLight);
        var fill = Ui.Icon(meter, "Fill", "sprites/ui/ring.png", Anchor.Stretch, Vector2.Zero, Theme.Accent);
        // Fill and track share one ring sprite, so the fill covers the track exactly. It sweeps
        // from the top: an amount of 0.25 shows a quarter of the ring.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        var icon = Ui.Icon(meter, "Icon", GameItemSpriteHelper.PowerupEmpty, Anchor.Center, new Vector2(ICON_SIZE, ICON_SIZE), Color.White);
        // The animator sits on the icon's own object because the clips scale the object they run
        // on; on the meter node they would scale the ring too.
        var animator = icon.GameObject.AddComponent<Animator>(a => a.Controller = IconController());
        return (fill, icon, animator);
    }

    private static (Button Button, GameObject Hand) UseButton(GameObject card)
    {
        // The negative offset moves the column inward from the card's right edge, mirroring the
        // meter's positive one on the left.
        var column = Ui.Node(card, "Use", Anchor.Right, new Vector2(UseButtonSize.X, METER_SIZE), new Vector2(-Theme.Spacing.M, 0f));
        Ui.Label(column, "Title", "POWERUP", Anchor.Top, new Vector2(UseButtonSize.X, Theme.Spacing.L), Theme.FontSize.Caption, Theme.TextMuted, Theme.Font.Black);
        var button = Ui.Button(column, "BtnUse", "USE", Anchor.Bottom, UseButtonSize, ButtonStyle.Primary, new Vector2(0f, Theme.Spacing.S));
        // Tilted to point up and in at the button from its lower right, clear of the screen's edge.
        var hand = Ui.Icon(column, "Hand", GameItemSpriteHelper.Hand, Anchor.Bottom, new Vector2(HAND_SIZE), Color.White, new Vector2(HAND_SIZE * 0.8f, Theme.Spacing.S)).GameObject;
        hand.Transform.LocalRotation = 25f;
        hand.AddComponent<HandBob>();
        // Hidden until it is activated through the holder's tutorialHand.
        hand.SetActive(false);
        return (button, hand);
    }

    private static AnimatorController IconController()
    {
        var controller = new AnimatorController().AddTrigger("idle").AddTrigger("blink");
        // Has no start value, so it eases back to normal from whatever scale an interrupted blink
        // left, such as 1.1.
        controller.AddState("Idle", new AnimationClip("Idle", go => go.Transform.TweenScale(Vector2.One, Theme.Motion.Fast)));
        // The two halves take 0.35 + 0.35 = 0.7 s, the clip length, so the loop restarts just as
        // the icon is back at scale 1. Change them together.
        controller.AddState("Blink", new AnimationClip("Blink", go => go.Context.Tweens.Sequence()
            .Append(go.Transform.TweenScale(new Vector2(1.18f, 1.18f), 0.35f).From(Vector2.One).SetEase(Ease.InOutQuad))
            .Append(go.Transform.TweenScale(Vector2.One, 0.35f).SetEase(Ease.InOutQuad)), 0.7f, loop: true));
        controller.AddAnyStateTransition("Blink").WhenTrigger("blink");
        controller.AddAnyStateTransition("Idle").WhenTrigger("idle");
        return controller;
    }
}
