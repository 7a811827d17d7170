/*
 * Register files Build under the scene's name, and Build then assembles the splash in code. The
 * visual parts come first, then the popup launchers with the components that use them, and then
 * the Splash component, which receives the buttons, panels and data it drives. The loading
 * overlay, back key and services follow. The sign-in group starts hidden and the progress bar
 * visible; Splash swaps them when the player has to choose.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using helper.fb;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the "Splash" scene: the game's title over floating balls, the sign-in choices and the services that start the game.</summary>
public static class SplashScene
{
    /// <summary>
    /// Also names the canvas root. BootServices compares the scene's name with
    /// FTUEventController.SPLASH_SCENE, so the first-run tracker is created only while the two
    /// match.
    /// </summary>
    public const string Name = "Splash";
    public const string GameTitle = "Lumbrava";
    public static readonly Vector2 SignInButtonSize = new(520f, Theme.Size.ButtonHeight);
    public const float TitleBallSize = 118f;

    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var root = Ui.CanvasRoot(scene, Name);
        var data = GameData.Of(scene.Context);
        BuildBackground(root);
        BuildTitle(root);
        var (logins, guest, social, apple) = BuildSignIn(root);
        var progress = BuildProgressBar(root);
        Ui.Label(root, "Version", "v" + scene.Context.Platform.ApplicationVersion, Anchor.BottomRight, new Vector2(300f, 40f), Theme.FontSize.Caption, Theme.TextMuted, alignment: TextAlignment.MiddleRight, offset: new Vector2(-Theme.Spacing.L, Theme.Spacing.M));

        var (menus, hudHolder) = DialogFrames.BuildHudMenus(root);
        var noConnection = NoConnectionPanel.Build(menus);
        var popups = DialogFrames.BuildPopupHolder(root);
        var editLauncher = DialogFrames.Launcher(root, EditProfileTemplate.Create(data.PlayerIcon), popups);
        var updateLauncher = DialogFrames.Launcher(new GameObject("CheckForNewUpdate", root), UpdatePopupTemplate.Create(), popups);
        // The check sits on its launcher's own object and opens the update popup through it; all
        // three launchers share one popup holder.
        updateLauncher.GameObject.AddComponent<CheckForNewUpdate>(c => c.popupLauncher = updateLauncher);
        var signInLauncher = DialogFrames.Launcher(new GameObject("SocialLogin", root), SocialSignInTemplate.Create(), popups);
        signInLauncher.GameObject.AddComponent<FacebookController>(c => c.signInLauncher = signInLauncher);

        // Splash.Start adds its click listeners to these buttons and skips any that are null, so
        // the references must be set before it runs. appleSignInSupported is left at false, which
        // keeps the Apple button hidden.
        root.AddComponent<Splash>(s =>
        {
            s.gameInitData = data.GameInitData;
            s.mapHelper = data.MapHelper;
            s.btnGuestPlay = guest;
            s.btnFbConnect = social;
            s.btnApplieSignIn = apple;
            s.thirdPartyLogins = logins;
            s.progressBar = progress;
            s.noConnectionMenu = noConnection.GameObject;
            s.popupLauncher = editLauncher;
        });

        // The back key gets the popup holder's close function first, then the HUD menus' one.
        BootShell.Build(root, [popups.BackKeyClose, hudHolder.BackKeyClose]);
        BootServices.Build(scene, root);
        BootServices.BuildStartUp(scene);
    }

    /// <summary>Deep violet with soft glows and the five ball colours drifting up and down.</summary>
    private static void BuildBackground(GameObject root)
    {
        Ui.Panel(root, "Background", Anchor.Stretch, Vector2.Zero, Theme.BackgroundDeep, 0f).RaycastTarget = false;
        Ui.Icon(root, "GlowLeft", "sprites/ui/circle.png", Anchor.Center, new Vector2(1300f, 1300f), Theme.BackgroundGlow.WithAlpha(0.55f), new Vector2(-620f, 160f));
        Ui.Icon(root, "GlowRight", "sprites/ui/circle.png", Anchor.Center, new Vector2(1100f, 1100f), Theme.Background.WithAlpha(0.9f), new Vector2(700f, -260f));
        var balls = Ui.Node(root, "Balls", Anchor.Stretch, Vector2.Zero);
        // Column picks the ball's colour, and each number lies in its column's range of fifteen:
        // 52 is in column 3 because (52 - 1) / 15 is 3. Keep to this when adding balls.
        var spots = new (float X, float Y, float Size, int Column, int Number)[]
        {
            (-760, 330, 130, 0, 7), (-560, -300, 96, 3, 52), (720, 340, 110, 2, 38), (820, -180, 150, 4, 71),
            (-840, -40, 80, 1, 22), (560, -380, 88, 0, 12), (-300, 420, 70, 4, 64), (380, 430, 76, 1, 19),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, y, size, column, number) = spots[i];
            var ball = Ball(balls, "Ball" + i, size, column, number.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x, y));
            // The group fades the ball, its face and its number together.
            ball.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.55f);
            // Distance and duration vary with the index so the balls drift out of step. Ball 1
            // rises from -300 to -268 (24 + 8) in 2.5 seconds; ball 7 rises by 32 in 4.3 seconds.
            ball.Transform.TweenLocalMoveY(y + 24f + (i % 3 * 8f), 2.2f + (i * 0.3f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>The game's name in its rounded face, and B-I-N-G-O in balls below it.</summary>
    private static void BuildTitle(GameObject root)
    {
        var title = Ui.Label(root, "Title", GameTitle, Anchor.Center, new Vector2(1400f, 220f), Theme.FontSize.Huge * 1.45f, Theme.Accent, Theme.Font.Logo, offset: new Vector2(0f, 250f));
        title.OutlineColor = Theme.AccentDark;
        title.OutlineWidth = 6f;
        title.Transform.TweenPunchScale(new Vector2(0.06f, 0.06f), 1.2f, 2).SetDelay(0.3f);
        var row = Ui.Node(root, "Bingo", Anchor.Center, new Vector2(5 * (TitleBallSize + Theme.Spacing.M), TitleBallSize), new Vector2(0f, 70f));
        for (var c = 0; c < 5; c++)
        {
            // Offsets count from the middle letter: c = 0 lies two steps to the left, c = 2 at
            // zero and c = 4 two steps to the right, a step being the ball size plus the gap.
            var ball = Ball(row, Theme.Letters[c].ToString(), TitleBallSize, c, Theme.Letters[c].ToString(), new Vector2((c - 2) * (TitleBallSize + Theme.Spacing.M), 0f));
            // The tween grows from the current scale, so the ball must be at zero first. The
            // delays run from 0.15 to 0.47 seconds, and the letters pop in from left to right.
            ball.Transform.LocalScale = Vector2.Zero;
            ball.Transform.TweenScale(1f, Theme.Motion.Slow).SetEase(Ease.OutBack).SetDelay(0.15f + (c * 0.08f));
        }
    }

    /// <summary>The sign-in choices: play as a guest, or sign in with the game's account; Apple's stays hidden on the desktop.</summary>
    private static (GameObject Group, Button Guest, Button Social, Button Apple) BuildSignIn(GameObject root)
    {
        var group = Ui.Node(root, "SignIn", Anchor.Bottom, new Vector2(SignInButtonSize.X, 340f), new Vector2(0f, 90f));
        var guest = Ui.Button(group, "GuestPlay", "PLAY AS GUEST", Anchor.Top, SignInButtonSize, ButtonStyle.Primary);
        // Each button hangs from the group's top, one button height plus a gap below the one
        // before; the Apple button uses twice that step.
        var social = Ui.Button(group, "SocialSignIn", "SIGN IN", Anchor.Top, SignInButtonSize, ButtonStyle.Secondary, new Vector2(0f, -(SignInButtonSize.Y + Theme.Spacing.M)));
        var apple = Ui.Button(group, "AppleSignIn", "SIGN IN WITH APPLE", Anchor.Top, SignInButtonSize, ButtonStyle.Quiet, new Vector2(0f, -2 * (SignInButtonSize.Y + Theme.Spacing.M)));
        apple.GameObject.SetActive(false);
        // Splash.OnLoadLevelData activates the group when a choice is needed; a returning player
        // who loads at once does not see it. The Apple button is switched off separately, so
        // activating the group does not reveal it.
        group.SetActive(false);
        return (group, guest, social, apple);
    }

    /// <summary>A thin bar whose light runs back and forth while the splash decides.</summary>
    private static GameObject BuildProgressBar(GameObject root)
    {
        var track = Ui.Panel(root, "ProgressBar", Anchor.Bottom, new Vector2(560f, 18f), Theme.Panel, 9f, new Vector2(0f, 180f));
        // The bar's centre runs between -200 and 200. With half its width, 80, it reaches 280,
        // exactly half the 560-wide track, so it touches both ends without leaving it. Change the
        // three numbers together.
        var runner = Ui.Panel(track.GameObject, "Bar", Anchor.Center, new Vector2(160f, 18f), Theme.Accent, 9f, new Vector2(-200f, 0f));
        runner.Transform.TweenLocalMoveX(200f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return track.GameObject;
    }

    /// <summary>
    /// Draws a ball from two rounded panels whose corner radius is half their width, which makes
    /// them circles. All parts scale with size: at 100 the white face is 64 wide with radius 32,
    /// and the text is 34. Both panels ignore raycasts, so they do not take clicks meant for the
    /// buttons.
    /// </summary>
    private static Image Ball(GameObject parent, string name, float size, int column, string label, Vector2 offset)
    {
        var ball = Ui.Panel(parent, name, Anchor.Center, new Vector2(size, size), Theme.BallColor(column), size / 2f, offset);
        ball.ShadowColor = Theme.Shadow;
        ball.RaycastTarget = false;
        var face = Ui.Panel(ball.GameObject, "Face", Anchor.Center, new Vector2(size * 0.64f, size * 0.64f), Color.White, size * 0.32f);
        face.RaycastTarget = false;
        Ui.Label(face.GameObject, "Text", label, Anchor.Stretch, Vector2.Zero, size * 0.34f, Theme.TextDark, Theme.Font.Black);
        return ball;
    }
}
