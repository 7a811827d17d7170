/*
 * Describes the powerup effects as prefabs assembled in code, together with their animator
 * controllers. All fills the table by position, so its order must follow the values of
 * PowerupType. Effect pairs a PowerupAnimationItem with EffectController, and Placement pairs a
 * PowerupPlacement with PlacementController and a FlyingItem template. The clips drive the logic:
 * their hooks name methods of the component beside the animator, so clip lengths and hook times
 * also set when game events happen.
 */
using System.Numerics;
using engine;
using engine.animation;
using engine.particles;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The effect templates of the seven powerups: per-cell effects that pop onto a cell, and the flying placements of the two doubling types.</summary>
public static class PowerupTemplates
{
    /// <summary>The side of a powerup icon on a cell.</summary>
    public const float ICON_SIZE = 84f;

    /// <summary>The side of the big icon a flying placement starts from.</summary>
    public const float PLACEMENT_ICON_SIZE = 150f;

    /// <summary>
    /// Clip length, not tween length: the pop takes 80% of it, 0.36 s, and the icon rests for 0.09
    /// s before the completion hook.
    /// </summary>
    public const float ENTER_SECONDS = 0.45f;
    /// <summary>
    /// Time for the icon to grow, rise and fade. The Exit clip lasts 0.6 s longer, 1.1 s in all.
    /// </summary>
    public const float EXIT_SECONDS = 0.5f;

    /// <summary>One template per type, indexed by type value, as the controller wants them.</summary>
    public static Prefab?[] All() =>
    [
        Effect(PowerupType.RandomDaub),
        Effect(PowerupType.XPBag),
        Effect(PowerupType.GiftBox),
        Effect(PowerupType.DoubleDaub),
        Placement(PowerupType.DoubleXP),
        Effect(PowerupType.InstantBingo),
        Placement(PowerupType.DoubleWin),
    ];

    /// <summary>A per-cell effect: it pops in over the cell, hands its icon to the cell and bursts away when the cell fires it.</summary>
    public static Prefab Effect(PowerupType type) => new(type.ToString(), root =>
    {
        root.Transform.Size = new Vector2(ICON_SIZE, ICON_SIZE);
        // Not a raycast target, so taps reach the cell beneath the icon.
        var image = root.AddComponent<Image>(i =>
        {
            i.Sprite = GameItemSpriteHelper.GetPowerupSprite(type);
            i.RaycastTarget = false;
        });

        // The daub mark a random daub leaves on its cell; it only carries the look, the cell draws it.
        var mark = new GameObject("C", root);
        // Added for all effect types, and disabled so that it does not draw over the powerup icon.
        mark.AddComponent<Image>(i =>
        {
            i.Sprite = GameItemSpriteHelper.PowerupDaub;
            i.Color = Theme.Daub;
            i.RaycastTarget = false;
            i.Enabled = false;
        });

        // Stays null for types other than XPBag, so code using the item's particles must allow for
        // null.
        ParticleSystem? particles = null;
        if (type == PowerupType.XPBag)
        {
            particles = CoinBurst(root, "Particles");
        }

        // Added before the animator, so the receiver of the hooks exists when the Enter clip
        // starts.
        root.AddComponent<PowerupAnimationItem>(item =>
        {
            item.powerupType = type;
            item.spriteRenderer = image;
            item.particles = particles;
            item.sndPlaced = SoundCatalogue.PowerupPlaced;
            item.sndFired = SoundCatalogue.PowerupFired;
        });
        root.AddComponent<Animator>(a => a.Controller = EffectController());
    });

    /// <summary>A doubling powerup: a big icon that sends an item to every target cell and calls them back when one fires.</summary>
    public static Prefab Placement(PowerupType type) => new(type.ToString(), root =>
    {
        root.Transform.Size = new Vector2(PLACEMENT_ICON_SIZE, PLACEMENT_ICON_SIZE);
        // An empty marker at which the returning items aim; move it to change where they gather.
        var top = new GameObject("Top", root);
        // The picture is a child instead of an image on the root, so it can be hidden while the
        // root goes on working. PlacementController also finds it by this name.
        var icon = new GameObject("Icon", root);
        icon.Transform.Size = new Vector2(PLACEMENT_ICON_SIZE, PLACEMENT_ICON_SIZE);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = GameItemSpriteHelper.GetPowerupSprite(type);
            i.RaycastTarget = false;
        });
        var sparkle = Sparkle(root, "Particles");
        root.AddComponent<PowerupPlacement>(p =>
        {
            p.powerupType = type;
            // The flying copies use a plain template with only an image, so they carry no
            // placement logic or animator of their own.
            p.powerupTemplate = FlyingItem(type);
            p.collectTransform = top.Transform;
            p.icon = icon;
            p.particles = sparkle;
            p.sndEnter = SoundCatalogue.PowerupEnter;
            p.sndPlaced = SoundCatalogue.PowerupPlaced;
            p.sndFired = SoundCatalogue.PowerupFired;
            p.sndCollect = SoundCatalogue.PowerupCollect;
        });
        root.AddComponent<Animator>(a => a.Controller = PlacementController());
    });

    /// <summary>One item of a flying placement: twice the cell icon's size, shrinking to it on the way.</summary>
    public static Prefab FlyingItem(PowerupType type) => new(type + "Item", root =>
    {
        root.Transform.Size = new Vector2(ICON_SIZE, ICON_SIZE);
        // Drawn at 84 x 2 = 168 at first. StartPlacing takes 1 off the scale, which lands it at
        // 84; changing this 2 means changing that tween.
        root.Transform.LocalScale = new Vector2(2f, 2f);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = GameItemSpriteHelper.GetPowerupSprite(type);
            i.RaycastTarget = false;
        });
    });

    /// <summary>
    /// No transition leads into Enter, so it can play only as the starting state. Idle has no clip
    /// and simply waits for the click trigger.
    /// </summary>
    private static AnimatorController EffectController()
    {
        var controller = new AnimatorController().AddTrigger(PowerupAnimationItem.CLICK_TRIGGER);
        controller.AddState("Enter", new AnimationClip("Enter", go =>
                go.Transform.TweenScale(Vector2.One, ENTER_SECONDS * 0.8f).From(Vector2.Zero).SetEase(Ease.OutBack), ENTER_SECONDS)
            .AddHook(ENTER_SECONDS, nameof(PowerupAnimationItem.OnEnterAnimationComplete)));
        controller.AddState("Idle");
        controller.AddState("Exit", new AnimationClip("Exit", go =>
            {
                var image = go.GetComponent<Image>();
                // Append starts the growth and Join runs the rise alongside it, so both end at 0.5
                // s. Growth starts from scale 1 even if the pop-in was cut short.
                var sequence = go.Context.Tweens.Sequence()
                    .Append(go.Transform.TweenScale(new Vector2(1.7f, 1.7f), EXIT_SECONDS).From(Vector2.One).SetEase(Ease.OutQuad))
                    .Join(go.Transform.TweenMoveBy(new Vector2(0f, 60f), EXIT_SECONDS).SetEase(Ease.OutQuad));
                if (image is not null)
                {
                    // InQuad holds the fade back: halfway through, only a quarter of it is done,
                    // so a fully opaque icon is still at 0.75 alpha.
                    sequence.Join(image.TweenFade(0f, EXIT_SECONDS).SetEase(Ease.InQuad));
                }

                return sequence;
            }, EXIT_SECONDS + 0.6f)
            .AddHook(0f, nameof(PowerupAnimationItem.OnExitAnimationStart))
            // The burst of coins plays on after the icon has gone.
            .AddHook(EXIT_SECONDS + 0.6f, nameof(PowerupAnimationItem.OnExitAnimationComplete)));
        controller.AddTransition("Enter", "Idle").AfterClip();
        // Leaves from any state, so a click during Enter does not have to wait for Idle.
        controller.AddAnyStateTransition("Exit").WhenTrigger(PowerupAnimationItem.CLICK_TRIGGER);
        return controller;
    }

    private static AnimatorController PlacementController()
    {
        var controller = new AnimatorController().AddTrigger(PowerupPlacement.COLLECT_TRIGGER);
        controller.AddState("Enter", new AnimationClip("Enter", go =>
            {
                // Animates the child, not the root, so the marker and the sparkle keep their
                // scale. Without an icon there is no tween, but the clip still has its explicit
                // length of 0.7 s.
                var icon = go.Transform.Find("Icon");
                // The pop takes 0.35 + 0.25 = 0.6 s, which leaves a 0.1 s pause before
                // StartPlacing hides the icon and sends out the items.
                return icon is null ? null : go.Context.Tweens.Sequence()
                    .Append(icon.TweenScale(new Vector2(1.2f, 1.2f), 0.35f).From(Vector2.Zero).SetEase(Ease.OutBack))
                    .Append(icon.TweenScale(Vector2.One, 0.25f).SetEase(Ease.InOutQuad));
            }, 0.7f)
            .AddHook(0f, nameof(PowerupPlacement.OnEnter))
            .AddHook(0.7f, nameof(PowerupPlacement.StartPlacing)));
        controller.AddState("Idle");
        // Moves nothing itself and only times the two hooks: OnCollect at 0 s starts the flights
        // of 0.75 s, and OnExit follows at 0.9 s. An earlier OnExit could remove the placement
        // before the collect sounds.
        controller.AddState("Collect", new AnimationClip("Collect", length: PowerupPlacement.FLY_BACK_SECONDS + 0.15f)
            .AddHook(0f, nameof(PowerupPlacement.OnCollect))
            .AddHook(PowerupPlacement.FLY_BACK_SECONDS + 0.15f, nameof(PowerupPlacement.OnExit)));
        controller.AddTransition("Enter", "Idle").AfterClip();
        controller.AddAnyStateTransition("Collect").WhenTrigger(PowerupPlacement.COLLECT_TRIGGER);
        return controller;
    }

    private static ParticleSystem CoinBurst(GameObject parent, string name)
    {
        var node = new GameObject(name, parent);
        return node.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 0.2f;
            // With no steady emission, the 14 coins of the burst at time 0 are all that appear.
            // The longest-lived is gone after 0.8 s, within the 1.1 s of the Exit clip if the
            // burst starts with it.
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 14));
            p.StartLifetime = new FloatRange(0.5f, 0.8f);
            p.StartSpeed = new FloatRange(220f, 420f);
            p.StartSize = new FloatRange(22f, 34f);
            p.Direction = 90f;
            p.SpreadAngle = 160f;
            // A coin thrown straight up at the top speed of 420 turns after 420 / 900 = 0.47 s,
            // just under the shortest lifetime of 0.5 s, so it is seen to fall.
            p.Gravity = new Vector2(0f, -900f);
            p.Sprite = GameItemSpriteHelper.Coin;
            p.StartColor = Color.White;
            p.EndColor = Color.White.WithAlpha(0f);
        });
    }

    private static ParticleSystem Sparkle(GameObject parent, string name)
    {
        var node = new GameObject(name, parent);
        return node.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            // Loops until PowerupPlacement.SetIdle deactivates this node. At 30 a second with
            // lives of 0.4 to 0.7 s, about 12 to 21 stars show at once when running steadily.
            p.Loop = true;
            p.EmissionRate = 30f;
            p.StartLifetime = new FloatRange(0.4f, 0.7f);
            p.StartSpeed = new FloatRange(80f, 200f);
            p.StartSize = new FloatRange(10f, 22f);
            p.SpreadAngle = 360f;
            p.Sprite = "sprites/ui/star.png";
            p.StartColor = Theme.Accent;
            // Fading to zero alpha keeps the stars from vanishing abruptly.
            p.EndColor = Theme.Accent.WithAlpha(0f);
        });
    }
}
