/*
 * Plays social sign-in from the splash screen to the map, and its refusal. The constructor
 * registers scripted accounts and a scripted graph as services, then builds a scene in which
 * Splash, FacebookController and the sign-in popup work together. Tests open the popup with
 * OpenSignIn, fill in its fields and call its handlers. Results show in the cloud token, the
 * preferences, the recorded load requests and the active scene. The token is static, so it is
 * cleared before and after each test.
 */
using System.Numerics;
using engine;
using engine.ui;
using helper.fb;
using helper.firebase;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class SocialSignInTests : BootTestBase
{
    private readonly ScriptedAccounts accounts = new();
    private readonly ScriptedSocialGraph graph = new();
    private Splash splash = null!;

    public SocialSignInTests()
    {
        // The services are in place before the scene loads, so its components find the scripted
        // versions whenever they look them up.
        Host.Context.SetService<ISocialAccounts>(accounts);
        Host.Context.SetService<ISocialGraph>(graph);
        // The id must agree with the one ScriptedAccounts makes: "Kim" becomes "id-kim" there, and
        // the test expects the same id in the preferences and the load request.
        graph.Answers[FacebookController.ME_PATH] = """{"id":"id-kim","name":"Kim","email":""}""";
        // A bare scene is enough, since the tests only check that the map became the active one.
        Host.Scenes.Register("Map", s => s.CreateRoot("Map"));
        Host.Scenes.Register(SplashScene.Name, scene =>
        {
            var root = Ui.CanvasRoot(scene, SplashScene.Name);
            var logins = Ui.Node(root, "SignIn", Anchor.Center, new Vector2(500, 300));
            var guest = Ui.Button(logins, "GuestPlay", "PLAY", Anchor.Top, new Vector2(400, 80));
            var social = Ui.Button(logins, "SocialSignIn", "SIGN IN", Anchor.Bottom, new Vector2(400, 80));
            var popups = DialogFrames.BuildPopupHolder(root);
            var launcher = root.AddComponent<PopupLauncher>(l =>
            {
                l.popupTemplate = SocialSignInTemplate.Create();
                l.popupHolder = popups.GameObject;
            });
            root.AddComponent<FacebookController>(c => c.signInLauncher = launcher);
            splash = root.AddComponent<Splash>(s =>
            {
                s.btnGuestPlay = guest;
                s.btnFbConnect = social;
                s.thirdPartyLogins = logins;
            });
        });
        Host.Scenes.LoadScene(SplashScene.Name);
        Host.RunSeconds(0.3);
        // Cleared once the splash has started, so a token found later can only come from the
        // sign-in under test.
        CloudSocialSession.Token = null;
    }

    public override void Dispose()
    {
        CloudSocialSession.Token = null;
        base.Dispose();
    }

    private SocialSignInPopup OpenSignIn()
    {
        Click("Splash/SignIn/SocialSignIn");
        Host.RunSeconds(0.5);
        // Two nodes are named SocialSignIn: the button under SignIn, pressed above, and the popup
        // under the holder, found here. The half second in between lets the popup open.
        return Find("Splash/PoupupHolder/SocialSignIn")!.GetComponent<SocialSignInPopup>()!;
    }

    [Fact]
    public void A_new_account_signs_in_hands_its_token_to_the_cloud_and_loads_the_social_profile()
    {
        var popup = OpenSignIn();
        // The splash buttons are locked while the dialog is open, so a second way in cannot be
        // started alongside it.
        Assert.False(splash.btnGuestPlay!.Interactable);
        popup.nameField!.Value = "Kim";
        popup.passwordField!.Value = "secret99";

        popup.OnRegister();
        Host.RunSeconds(0.5);

        Assert.Equal(["register Kim"], accounts.Calls);
        Assert.Equal("token-kim", CloudSocialSession.Token);
        Assert.Equal("id-kim", Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty));
        // True asks for a new user, with the id and name from the graph. The base class answers at
        // once, which leads on to the map.
        Assert.Equal(["True 'id-kim' 'Kim'"], LoadRequests);
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_refused_password_stays_in_the_dialog_and_closing_it_gives_the_buttons_back()
    {
        accounts.Refuse = "Wrong name or password.";
        var popup = OpenSignIn();
        popup.nameField!.Value = "Kim";
        popup.passwordField!.Value = "nope-nope";
        popup.OnSignIn();
        Host.RunFrames(3);
        // The refusal text is shown as it came from the account service, and no token has been
        // handed over.
        Assert.Equal("Wrong name or password.", popup.labelStatus!.Value);
        Assert.Null(CloudSocialSession.Token);

        // Closing without an account counts as giving up: the buttons work again, nothing is
        // loaded and the splash stays.
        popup.GetComponent<Popup>()!.Close();
        Host.RunSeconds(0.5);

        Assert.True(splash.btnGuestPlay!.Interactable);
        Assert.True(splash.btnFbConnect!.Interactable);
        Assert.Empty(LoadRequests);
        Assert.Equal(SplashScene.Name, Host.Scenes.ActiveSceneName);
    }

    private sealed class ScriptedAccounts : ISocialAccounts
    {
        public string? Refuse { get; set; }

        public List<string> Calls { get; } = [];

        /// <summary>
        /// Both calls share Answer, so the recorded verb is what tells a sign-in from a
        /// registration.
        /// </summary>
        public CloudOperation<SocialAccount> SignIn(string name, string password) => Answer("sign-in", name);

        public CloudOperation<SocialAccount> Register(string name, string password) => Answer("register", name);

        private CloudOperation<SocialAccount> Answer(string what, string name)
        {
            Calls.Add($"{what} {name}");
            // Refuse decides the outcome for every name and password. The id and token use the
            // lower-case name, while the account keeps it as typed.
            return Refuse is null
                ? CloudOperation<SocialAccount>.Completed(new SocialAccount("id-" + name.ToLowerInvariant(), name, "token-" + name.ToLowerInvariant()))
                : CloudOperation<SocialAccount>.Failed(Refuse);
        }
    }
}
