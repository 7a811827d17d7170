/*
 * Builds the game-over reward panels in code, each as a prefab with a card, one reward component
 * and an animator. Panel lays out the shared card and lets a build function add its parts and
 * return the component with its AnimatorController. At run time the component sets triggers or an
 * int, the animator plays the matching clip, and hooks in that clip call the component's methods
 * by name to move it on. Clips find their nodes by path, such as "Card/Purse", so node names and
 * paths must change together.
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

/// <summary>The seven collect panel templates of the game-over screen, their looks and the animations that call their steps.</summary>
public static class CollectPanels
{
    public static readonly Vector2 PanelSize = new(640f, 520f);
    /// <summary>
    /// Each of these durations is both a clip's length and the time of the hook at its end, so
    /// changing one moves the motion and the callback together.
    /// </summary>
    public const float ENTER_SECONDS = 0.45f;
    public const float EXIT_SECONDS = 0.3f;
    public const float COLLECT_SECONDS = 0.5f;
    /// <summary>
    /// Must cover the motions played inside it: the medal takes 0.3 + 0.3 = 0.6 s and a gift reveal
    /// 0.35 s, and the rest of the 0.7 s holds the reward still before OnCollectDone.
    /// </summary>
    public const float REWARD_SECONDS = 0.7f;

    // Sizes inside a panel: its main picture, the rays behind it, the small count badge, where a reward pops up.
    public const float PICTURE = 220f;
    public const float RAYS = 400f;
    public const float BADGE = 96f;
    public const float REWARD_Y = 150f;
    public const float TITLE_HEIGHT = 90f;
    public const float CAPTION_HEIGHT = 60f;
    /// <summary>
    /// Pictures sit 20 above the card's centre; the rays use the same offset so that they turn
    /// around the picture's middle.
    /// </summary>
    private static readonly Vector2 PictureOffset = new(0f, 20f);

    /// <summary>The templates indexed by <see cref="EndRewardType"/>, as the game-over controller wants them.</summary>
    public static Prefab?[] All() => [Daubs(), XpBag(), BingoWin(), PuzzlePiece(), GiftBox(), DoubleXP(), DoubleWin()];

    /// <summary>
    /// The icon is 187 wide (220 × 0.85) and the number is created after it at the same offset, so
    /// the count lies on top of the icon. The component writes to the ProgressiveNumberUI, not to
    /// the text itself.
    /// </summary>
    public static Prefab Daubs() => Panel("Daubs", EndRewardType.Daubs, "DAUBS", "XP for every daub", (root, card) =>
    {
        Ui.Icon(card, "Icon", GameItemSpriteHelper.PowerupDaub, Anchor.Center, new Vector2(PICTURE * 0.85f), Theme.Daub, PictureOffset);
        var count = Ui.Title(card, "Count", "0", Anchor.Center, new Vector2(RAYS, PICTURE * 0.65f), Theme.FontSize.Huge, PictureOffset);
        var label = count.GameObject.AddComponent<ProgressiveNumberUI>(p => p.Label = count);
        var panel = root.AddComponent<DaubsCollected>(d => d.labelCount = label);
        var controller = Controller();
        AddCollect(controller, card);
        return (panel, controller);
    });

    public static Prefab XpBag() => Panel("XpBag", EndRewardType.XpBag, "XP BAGS", "Every bag holds XP", (root, card) =>
    {
        Rays(card, Theme.Positive);
        var purse = Ui.Icon(card, "Purse", GameItemSpriteHelper.Purse, Anchor.Center, new Vector2(PICTURE), Color.White, PictureOffset);
        // A radius of half the side makes the badge a circle. The purse's top right corner is at
        // (110, 130), being 110 from a centre raised by 20, so the badge at (110, 110) overlaps
        // that corner.
        var badge = Ui.Panel(card, "Badge", Anchor.Center, new Vector2(BADGE), Theme.Accent, BADGE / 2f, new Vector2(PICTURE / 2f, PICTURE / 2f));
        badge.ShadowColor = Theme.AccentDark;
        badge.ShadowOffset = new Vector2(0f, -Theme.Size.ShadowDrop);
        var count = Ui.Label(badge.GameObject, "Count", "0", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Title, Theme.TextDark, Theme.Font.Black);
        // A node without size at the purse's centre, handed to the component as the parent for its
        // bursts.
        var particles = Ui.Node(card, "Particles", Anchor.Center, Vector2.Zero, PictureOffset);
        var panel = root.AddComponent<XPPurse>(p =>
        {
            p.labelCount = count;
            p.purseImage = purse.GameObject;
            p.partcilesParent = particles;
            p.xpParticleTemplate = XPBurst();
            p.sndOpen = SoundCatalogue.PurseOpen;
        });
        var controller = Controller().AddTrigger(GameOverCollect.OPEN_TRIGGER);
        // One opening takes 0.5 s: the purse punches, the particles fire at 0.2 s and OnPurseOpen
        // follows at 0.3 s, while the punch is still running.
        controller.AddState("Open", new AnimationClip("Open", go => PunchOf(go, "Card/Purse", 0.25f, 0.5f), 0.5f)
            .AddHook(0.2f, nameof(XPPurse.FireParticles))
            .AddHook(0.3f, nameof(XPPurse.OnPurseOpen)));
        controller.AddTransition("Open", "Idle").AfterClip();
        // Allowed to restart itself, so a trigger set after OnPurseOpen but before the clip's end
        // opens the next purse at once instead of waiting for Idle.
        controller.AddAnyStateTransition("Open").WhenTrigger(GameOverCollect.OPEN_TRIGGER).CanTransitionToSelf = true;
        AddCollect(controller, card);
        return (panel, controller);
    });

    /// <summary>
    /// Has no Collect state: the ShowRank clip itself ends in OnCollectDone, which either finishes
    /// the panel or waits one second and triggers ShowRank for the next rank. With two ranks the
    /// second medal therefore starts about 0.7 + 1 = 1.7 s after the first.
    /// </summary>
    public static Prefab BingoWin() => Panel("BingoWin", EndRewardType.BingoWin, "BINGO!", "Credits for every bingo", (root, card) =>
    {
        var medal = Ui.Panel(card, "Medal", Anchor.Center, new Vector2(PICTURE), Theme.Gold, PICTURE / 2f, PictureOffset);
        medal.ShadowColor = Theme.AccentDark;
        medal.ShadowOffset = new Vector2(0f, -Theme.Size.ShadowDrop);
        medal.BorderColor = Theme.Card;
        medal.BorderWidth = Theme.Spacing.XS;
        var rank = Ui.Label(medal.GameObject, "Rank", string.Empty, Anchor.Center, new Vector2(PICTURE, PICTURE * 0.6f), Theme.FontSize.Display, Theme.TextDark, Theme.Font.Black, offset: new Vector2(0f, Theme.Spacing.S));
        Ui.Label(medal.GameObject, "Place", "PLACE", Anchor.Bottom, new Vector2(PICTURE, Theme.Spacing.L), Theme.FontSize.Caption, Theme.TextDark, Theme.Font.Black, offset: new Vector2(0f, Theme.Spacing.L - Theme.Spacing.XS));
        var panel = root.AddComponent<BingoWinCollected>(b => b.rankLabel = rank);
        var controller = Controller().AddTrigger(GameOverCollect.SHOW_RANK_TRIGGER);
        controller.AddState("ShowRank", new AnimationClip("ShowRank", go =>
            {
                // Looked up when the clip plays, because the clip receives the live panel and not
                // the template's objects. Without a medal there is no motion, but the clip still
                // has its length and its hook.
                var medalNode = go.Transform.Find("Card/Medal");
                return medalNode is null ? null : go.Context.Tweens.Sequence()
                    .Append(medalNode.TweenScale(new Vector2(1.15f, 1.15f), 0.3f).From(Vector2.Zero).SetEase(Ease.OutBack))
                    .Append(medalNode.TweenScale(Vector2.One, 0.3f).SetEase(Ease.InOutQuad));
            }, REWARD_SECONDS)
            .AddHook(REWARD_SECONDS, nameof(GameOverCollect.OnCollectDone)));
        controller.AddTransition("ShowRank", "Idle").AfterClip();
        controller.AddAnyStateTransition("ShowRank").WhenTrigger(GameOverCollect.SHOW_RANK_TRIGGER).CanTransitionToSelf = true;
        return (panel, controller);
    });

    public static Prefab PuzzlePiece() => Panel("PuzzlePiece", EndRewardType.PuzzlePiece, "PUZZLE PIECE!", "Won on your ticket", (root, card) =>
    {
        Rays(card, Theme.Accent);
        // Created without a sprite; the component receives the image through puzzlePiece. The
        // controller has just the shared states, so no clip of this panel calls OnCollectDone.
        var piece = Ui.Icon(card, "Piece", SpriteRef.None, Anchor.Center, PuzzlePieceSprites.NaturalSize * 1.4f, Color.White, PictureOffset);
        var panel = root.AddComponent<PuzzlePieceCollected>(p => p.puzzlePiece = piece);
        return (panel, Controller());
    });

    public static Prefab GiftBox() => Panel("GiftBox", EndRewardType.GiftBox, "GIFT BOXES", "What's inside?", (root, card) =>
    {
        Rays(card, Theme.Negative);
        Ui.Icon(card, "Box", GameItemSpriteHelper.GiftBox, Anchor.Center, new Vector2(PICTURE), Color.White, PictureOffset);
        // The row is 316 wide (220 + 96): the coin takes 96 on the left and the amount 220 less
        // one medium spacing on the right, which leaves that spacing as the gap.
        var credit = Ui.Node(card, "Credit", Anchor.Center, new Vector2(PICTURE + BADGE, BADGE + Theme.Spacing.M), new Vector2(0f, REWARD_Y));
        Ui.Icon(credit, "Coin", GameItemSpriteHelper.BingoCredit, Anchor.Left, new Vector2(BADGE), Color.White);
        var creditLabel = Ui.Title(credit, "Amount", string.Empty, Anchor.Right, new Vector2(PICTURE - Theme.Spacing.M, BADGE), Theme.FontSize.Display);
        // Starts at scale zero and stays active, because the reveal clips show and hide the credit
        // and the powerup by scale alone.
        credit.Transform.LocalScale = Vector2.Zero;
        var powerup = Ui.Icon(card, "Powerup", SpriteRef.None, Anchor.Center, new Vector2(PICTURE * 0.6f), Color.White, new Vector2(0f, REWARD_Y));
        powerup.Transform.LocalScale = Vector2.Zero;
        var piece = Ui.Icon(card, "Piece", SpriteRef.None, Anchor.Center, PuzzlePieceSprites.NaturalSize, Color.White, new Vector2(0f, REWARD_Y));
        piece.GameObject.SetActive(false);
        var panel = root.AddComponent<GiftBoxItemsCollect>(g =>
        {
            g.sndOpen = SoundCatalogue.GiftOpen;
            g.creditLabel = creditLabel;
            g.powerupImage = powerup;
            g.puzzlePiece = piece;
        });
        // Built separately from Controller, since the Enter clip here is longer and ends in
        // OnBoxOpen instead of OnEnter. From Idle, the int parameter picks the reward to reveal.
        var controller = new AnimatorController()
            .AddTrigger(GameOverCollect.EXIT_TRIGGER)
            .AddTrigger(GiftBoxItemsCollect.PIECE_START_TRIGGER)
            .AddTrigger(GiftBoxItemsCollect.PIECE_DONE_TRIGGER)
            .AddInt(GiftBoxItemsCollect.COLLECT_PARAMETER);
        // The panel lands at 0.45 s and the box then punches for 0.4 s. The sound plays at 0.6 s,
        // during the punch, and OnBoxOpen runs at 0.9 s, once the punch has ended at 0.85 s.
        controller.AddState("Enter", new AnimationClip("Enter", go =>
            {
                var sequence = go.Context.Tweens.Sequence().Append(EnterOf(go));
                return PunchOf(go, "Card/Box", 0.2f, 0.4f) is { } punch ? sequence.Append(punch) : sequence;
            }, ENTER_SECONDS + 0.45f)
            .AddHook(ENTER_SECONDS + 0.15f, nameof(GiftBoxItemsCollect.PlayOpenSound))
            .AddHook(ENTER_SECONDS + 0.45f, nameof(GiftBoxItemsCollect.OnBoxOpen)));
        controller.AddState("Idle");
        controller.AddState("Credit", new AnimationClip("Credit", go => Reveal(go, "Card/Credit", "Card/Powerup"), REWARD_SECONDS)
            .AddHook(REWARD_SECONDS, nameof(GameOverCollect.OnCollectDone)));
        controller.AddState("Powerup", new AnimationClip("Powerup", go => Reveal(go, "Card/Powerup", "Card/Credit"), REWARD_SECONDS)
            .AddHook(REWARD_SECONDS, nameof(GameOverCollect.OnCollectDone)));
        controller.AddState("Piece", new AnimationClip("Piece", go => Hide(go, "Card/Credit", "Card/Powerup"), 0.3f)
            .AddHook(0.3f, nameof(GiftBoxItemsCollect.StartPuzzlePieceCollecting)));
        controller.AddState("Exit", ExitClip());
        controller.AddTransition("Enter", "Idle").AfterClip();
        // An int keeps its value, unlike a trigger, so the component has to change it when a
        // reward is done; otherwise Idle would lead straight back into the same clip.
        controller.AddTransition("Idle", "Credit").WhenInt(GiftBoxItemsCollect.COLLECT_PARAMETER, AnimatorConditionMode.Equals, (int)EndRewardCollectType.BingoCredit);
        controller.AddTransition("Idle", "Powerup").WhenInt(GiftBoxItemsCollect.COLLECT_PARAMETER, AnimatorConditionMode.Equals, (int)EndRewardCollectType.Powerup);
        controller.AddTransition("Credit", "Idle").AfterClip();
        controller.AddTransition("Powerup", "Idle").AfterClip();
        // Has no AfterClip, so the animator stays in Piece after its 0.3 s until the component
        // sets the done trigger, however long the piece's own collection takes.
        controller.AddTransition("Piece", "Idle").WhenTrigger(GiftBoxItemsCollect.PIECE_DONE_TRIGGER);
        controller.AddAnyStateTransition("Piece").WhenTrigger(GiftBoxItemsCollect.PIECE_START_TRIGGER);
        controller.AddAnyStateTransition("Exit").WhenTrigger(GameOverCollect.EXIT_TRIGGER);
        return (panel, controller);
    });

    public static Prefab DoubleXP() => Doubling("DoubleXP", EndRewardType.DoubleXP, "DOUBLE XP", "Your XP doubles", PowerupType.DoubleXP, root => root.AddComponent<DoubleXPCollect>());

    public static Prefab DoubleWin() => Doubling("DoubleWin", EndRewardType.DoubleWin, "DOUBLE WIN", "Credits and powerups double", PowerupType.DoubleWin, root => root.AddComponent<DoubleWinCollect>());

    /// <summary>The burst of one opened XP purse: green stars that freeze in place.</summary>
    public static Prefab XPBurst() => new("XPParticle", root =>
    {
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.1f;
            // No steady emission: the single burst at time zero gives 24 stars in total, and
            // without looping the system does not fire again.
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 24));
            p.StartLifetime = new FloatRange(1.5f, 2f);
            p.StartSpeed = new FloatRange(250f, 520f);
            p.StartSize = new FloatRange(18f, 34f);
            p.SpreadAngle = 360f;
            p.Sprite = "sprites/ui/star.png";
            p.StartColor = Theme.Positive;
            p.EndColor = Theme.Accent;
        });
        root.AddComponent<XPParticle>();
    });

    /// <summary>
    /// The two doubling panels differ in texts, icon and component type, so the component comes in
    /// as a function. They use the shared states alone and have no Collect clip.
    /// </summary>
    private static Prefab Doubling(string name, EndRewardType type, string title, string caption, PowerupType powerup, Func<GameObject, GameOverCollect> add) =>
        Panel(name, type, title, caption, (root, card) =>
        {
            Rays(card, Theme.Secondary);
            Ui.Icon(card, "Icon", GameItemSpriteHelper.GetPowerupSprite(powerup), Anchor.Center, new Vector2(PICTURE), Color.White, PictureOffset);
            return (add(root), Controller());
        });

    /// <summary>A panel: a card with a title and a caption; <paramref name="build"/> adds its own parts and returns its component and animations.</summary>
    private static Prefab Panel(string name, EndRewardType type, string title, string caption, Func<GameObject, GameObject, (GameOverCollect Panel, AnimatorController Controller)> build) =>
        new(name, root =>
        {
            root.Transform.Size = PanelSize;
            var card = Ui.Card(root, "Card", Anchor.Stretch, Vector2.Zero, Theme.PanelLight);
            card.BorderColor = Theme.PanelEdge;
            card.BorderWidth = 4f;
            Ui.Title(card.GameObject, "Title", title, Anchor.Top, new Vector2(PanelSize.X, TITLE_HEIGHT), Theme.FontSize.Heading, new Vector2(0f, -Theme.Spacing.M));
            Ui.Label(card.GameObject, "Caption", caption, Anchor.Bottom, new Vector2(PanelSize.X, CAPTION_HEIGHT), Theme.FontSize.Body, Theme.TextMuted, offset: new Vector2(0f, Theme.Spacing.M));
            // The build function runs first because it creates both the component that receives
            // the type and sound below and the controller that the Animator needs.
            var (panel, controller) = build(root, card.GameObject);
            panel.type = type;
            panel.sndCollect = SoundCatalogue.Collect;
            root.AddComponent<Animator>(a => a.Controller = controller);
        });

    /// <summary>Light rays turning behind the panel's picture (and its title).</summary>
    private static void Rays(GameObject card, Color color)
    {
        var rays = Ui.Icon(card, "Rays", GameItemSpriteHelper.Rays, Anchor.Center, new Vector2(RAYS), color.WithAlpha(0.7f), PictureOffset);
        rays.GameObject.AddComponent<Spin>();
        // Siblings are drawn in order and the card's title and caption already exist, so the rays
        // must move to the front of the list to end up behind them.
        rays.GameObject.SetAsFirstSibling();
    }

    /// <summary>Enter (calls OnEnter when it has landed), Idle and Exit (calls OnExit when it has gone).</summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController().AddTrigger(GameOverCollect.EXIT_TRIGGER);
        controller.AddState("Enter", new AnimationClip("Enter", EnterOf, ENTER_SECONDS).AddHook(ENTER_SECONDS, nameof(GameOverCollect.OnEnter)));
        controller.AddState("Idle");
        controller.AddState("Exit", ExitClip());
        controller.AddTransition("Enter", "Idle").AfterClip();
        // Leaves from any state, so a panel can be dismissed in the middle of another clip.
        controller.AddAnyStateTransition("Exit").WhenTrigger(GameOverCollect.EXIT_TRIGGER);
        return controller;
    }

    /// <summary>
    /// Adds the step for panels that count something up: the trigger punches the whole card by 0.12
    /// for half a second, then OnCollectDone runs and the animator returns to Idle.
    /// </summary>
    private static void AddCollect(AnimatorController controller, GameObject card)
    {
        _ = card;
        controller.AddTrigger(GameOverCollect.COLLECT_TRIGGER);
        controller.AddState("Collect", new AnimationClip("Collect", go => PunchOf(go, "Card", 0.12f, COLLECT_SECONDS), COLLECT_SECONDS)
            .AddHook(COLLECT_SECONDS, nameof(GameOverCollect.OnCollectDone)));
        controller.AddTransition("Collect", "Idle").AfterClip();
        controller.AddAnyStateTransition("Collect").WhenTrigger(GameOverCollect.COLLECT_TRIGGER);
    }

    /// <summary>
    /// Starts from full size whatever the current scale is, so an exit during Enter jumps to full
    /// size before shrinking. OnExit runs once the scale has reached zero.
    /// </summary>
    private static AnimationClip ExitClip() =>
        new AnimationClip("Exit", go => go.Transform.TweenScale(Vector2.Zero, EXIT_SECONDS).From(Vector2.One).SetEase(Ease.InBack), EXIT_SECONDS)
            .AddHook(EXIT_SECONDS, nameof(GameOverCollect.OnExit));

    private static Tween EnterOf(GameObject go) =>
        go.Transform.TweenScale(Vector2.One, ENTER_SECONDS).From(Vector2.Zero).SetEase(Ease.OutBack);

    /// <summary>
    /// Gives null when the path finds no node; the clip then plays without motion, and its hooks
    /// still carry the panel on.
    /// </summary>
    private static Tween? PunchOf(GameObject go, string path, float amount, float seconds) =>
        go.Transform.Find(path)?.TweenPunchScale(new Vector2(amount, amount), seconds, 8);

    /// <summary>
    /// The other reward disappears at once and the new one grows from zero, so the two never
    /// overlap at the same spot.
    /// </summary>
    private static Tween? Reveal(GameObject go, string show, string hide)
    {
        if (go.Transform.Find(hide) is { } hidden)
        {
            hidden.LocalScale = Vector2.Zero;
        }

        return go.Transform.Find(show)?.TweenScale(Vector2.One, 0.35f).From(Vector2.Zero).SetEase(Ease.OutBack);
    }

    private static Tween? Hide(GameObject go, params string[] paths)
    {
        foreach (var path in paths)
        {
            if (go.Transform.Find(path) is { } node)
            {
                node.LocalScale = Vector2.Zero;
            }
        }

        // There is nothing to animate after the nodes are hidden; the Piece clip's 0.3 s serves
        // only as the delay before its hook.
        return null;
    }
}
