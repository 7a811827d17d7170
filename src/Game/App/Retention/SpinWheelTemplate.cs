/*
 * Assembles the spin wheel popup as a tree of UI objects and wires it to a SpinWheelController,
 * which receives the references it works with. Create wraps Build in a prefab callback. Build lays
 * out the wheel on the left and the buttons and clock on the right, then copies the pieces and the
 * segment data into the controller. BuildWheel and BuildClock return their objects as tuples, so
 * no state is kept in the class. The list of prizes and the list of segments share one index
 * order, which the controller's inputs depend on.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the spin wheel popup: the wheel with its eight prizes, the pointer and hub, the spin buttons and the cooldown clock.</summary>
public static class SpinWheelTemplate
{
    public const string NAME = "SpinWheel";
    public static readonly Vector2 CardSize = new(1340f, 860f);
    public const float WheelSize = 640f;
    /// <summary>
    /// Measured from the wheel's centre to the middle of a prize box. With boxes 170 high, a prize
    /// spans 127 to 297, which clears the hub's radius of 75 and stays inside the wheel's radius of
    /// 320.
    /// </summary>
    public const float PrizeRadius = 212f;

    public static Prefab Create(RetentionData data) => new(NAME, root => Build(root, data));

    /// <summary>
    /// Attaches no click listeners itself: the close, spin and video buttons are handed to the
    /// controller as references.
    /// </summary>
    private static void Build(GameObject root, RetentionData data)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.SpinWheel, CardSize, "SPIN & WIN");
        var close = DialogFrames.CloseButton(card);
        var area = Ui.Node(card.GameObject, "WheelArea", Anchor.Left, new Vector2(WheelSize + 40f, WheelSize + 40f), new Vector2(Theme.Spacing.XL, -40f));
        var (wheel, prizes, disable) = BuildWheel(area, data.SpinWheel);
        var side = Ui.Node(card.GameObject, "Side", Anchor.Right, new Vector2(520f, 620f), new Vector2(-Theme.Spacing.XL, -40f));
        Ui.Label(side, "Pitch", "One free spin every few hours. Every prize is a winner!", Anchor.Top, new Vector2(500f, 110f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Bold);
        var spin = Ui.Button(side, "Spin", "SPIN", Anchor.Center, new Vector2(420f, 110f), ButtonStyle.Primary, new Vector2(0f, 90f));
        var video = VideoButton.Build(side, "SpinVideo", "SPIN AGAIN", new Vector2(420f, Theme.Size.ButtonHeight), new Vector2(0f, -50f), Anchor.Center);
        var noVideo = VideoButton.NoVideoLabel(side, new Vector2(0f, -120f), Anchor.Center);
        var (timeGroup, labelTime) = BuildClock(side);
        // Segments, prize transforms and angle must come from the same SpinWheelData, because
        // prize i was placed at Angle * i and shows Segments[i]. Reordering one list alone would
        // make the picture disagree with the reward.
        root.AddComponent<SpinWheelController>(c =>
        {
            c.spinRewards = data.SpinWheel.Segments;
            c.rewardParent = prizes;
            c.angle = data.SpinWheel.Angle;
            c.wheel = wheel;
            c.btnSpin = spin;
            c.btnVideoSpin = video;
            c.btnClose = close;
            c.labelTime = labelTime;
            c.timeGroup = timeGroup;
            c.wheelDisable = disable;
            c.labelVideoState = noVideo;
        });
    }

    /// <summary>
    /// Parenting decides what turns: the prizes are children of the wheel and rotate with it, while
    /// the shadow, disabled cover, hub and pointer hang on the area and stay still.
    /// </summary>
    private static (Transform Wheel, List<Transform> Prizes, GameObject Disable) BuildWheel(GameObject area, SpinWheelData data)
    {
        var shadow = Ui.Icon(area, "Shadow", "sprites/ui/circle.png", Anchor.Center, new Vector2(WheelSize + 24f), Theme.Shadow, new Vector2(0f, -14f));
        shadow.RaycastTarget = false;
        var wheel = Ui.Icon(area, "Wheel", RetentionArt.Wheel, Anchor.Center, new Vector2(WheelSize), Color.White);
        var prizes = new List<Transform>();
        for (var i = 0; i < data.Segments.Count; i++)
        {
            // Clockwise from the top: turning the wheel counter-clockwise by i segments brings prize i under the pointer.
            var turn = data.Angle * i;
            // Angle is in degrees but MathF takes radians. Sine for x and cosine for y start at
            // the top and run clockwise: with an angle of 45, prize 0 is at (0, 212) and prize 2,
            // at 90 degrees, is at (212, 0).
            var radians = turn * MathF.PI / 180f;
            var prize = new GameObject("Prize" + i, wheel.GameObject);
            prize.Transform.Size = new Vector2(150f, 170f);
            prize.Transform.LocalPosition = new Vector2(MathF.Sin(radians) * PrizeRadius, MathF.Cos(radians) * PrizeRadius);
            // The negative sign turns the prize clockwise along with its position, so its top
            // faces the rim and it stands upright once it reaches the pointer.
            prize.Transform.LocalRotation = -turn;
            var reward = data.Segments[i];
            // The icon covers y from -16 to 68 and the count below covers -64 to -16, so they meet
            // without overlapping; change one size or offset and the other has to follow.
            Ui.Icon(prize, "Icon", PrizeSprite(reward.RewardType), Anchor.Center, new Vector2(84f), Color.White, new Vector2(0f, 26f));
            var count = Ui.Label(prize, "Count", SpinWheelController.CountText(reward), Anchor.Center, new Vector2(150f, 48f), Theme.FontSize.Title - 6f, Theme.Text, Theme.Font.Black, offset: new Vector2(0f, -40f));
            count.OutlineColor = Theme.BackgroundDeep;
            count.OutlineWidth = 3f;
            prizes.Add(prize.Transform);
        }

        // Ten units smaller in radius than the wheel, so the rim stays uncovered. The lock is its
        // child, so switching this one object shows or hides both.
        var disable = Ui.Icon(area, "WheelDisable", "sprites/ui/circle.png", Anchor.Center, new Vector2(WheelSize - 20f), Theme.Scrim.WithAlpha(0.55f));
        Ui.Icon(disable.GameObject, "Lock", RetentionArt.Lock, Anchor.Center, new Vector2(120f), Theme.Text, new Vector2(0f, 0f));
        Ui.Icon(area, "Hub", RetentionArt.WheelHub, Anchor.Center, new Vector2(150f), Color.White);
        var pointer = Ui.Icon(area, "Pointer", RetentionArt.WheelPointer, Anchor.Top, new Vector2(120f, 120f), Color.White, new Vector2(0f, 62f));
        // Grows by 6 percent in 0.6 seconds and shrinks back, repeating without end; a full pulse
        // takes 1.2 seconds.
        pointer.Transform.TweenScale(new Vector2(1.06f, 1.06f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        return (wheel.Transform, prizes, disable.GameObject);
    }

    /// <summary>
    /// Returns the group as well as the time label, so the caller can hide the whole clock, caption
    /// included, and still write the time.
    /// </summary>
    private static (GameObject Group, Text Label) BuildClock(GameObject side)
    {
        var group = Ui.Panel(side, "NextSpin", Anchor.Bottom, new Vector2(440f, 130f), Theme.Panel, Theme.Radius.L, new Vector2(0f, 0f));
        group.RaycastTarget = false;
        Ui.Label(group.GameObject, "Caption", "NEXT FREE SPIN IN", Anchor.Top, new Vector2(420f, 44f), Theme.FontSize.Caption, Theme.TextMuted, Theme.Font.Black, offset: new Vector2(0f, -12f));
        var time = Ui.Label(group.GameObject, "Time", "00:00:00", Anchor.Bottom, new Vector2(420f, 70f), Theme.FontSize.Heading - 6f, Theme.Accent, Theme.Font.Black, offset: new Vector2(0f, 10f));
        return (group.GameObject, time);
    }

    /// <summary>The picture of a segment's prize.</summary>
    public static SpriteRef PrizeSprite(SpinWheelRewardType type) => type switch
    {
        SpinWheelRewardType.GEMS => RetentionArt.Gem,
        SpinWheelRewardType.CREDITS => RetentionArt.Coins,
        SpinWheelRewardType.POWERUP_COMMON => GameItemSpriteHelper.GetPowerupSprite(PowerupType.RandomDaub),
        SpinWheelRewardType.POWERUP_MEDIUM => GameItemSpriteHelper.GetPowerupSprite(PowerupType.DoubleXP),
        SpinWheelRewardType.POWERUP_RARE => GameItemSpriteHelper.GetPowerupSprite(PowerupType.InstantBingo),
        _ => RetentionArt.Chest,
    };
}
