using engine;
using engine.ui;
using helper.firebase;

namespace helper.fb;

/// <summary>
/// The sign-in dialog of the game's social account: a name and a password, Sign in or Create account. Success hands the
/// token to the cloud and announces the login; closing without one announces a failed login.
/// </summary>
public sealed class SocialSignInPopup : Component
{
    private CloudOperation<SocialAccount>? pending;
    private bool answered;

    public InputField? nameField;
    public InputField? passwordField;
    public Button? btnSignIn;
    public Button? btnRegister;
    public Text? labelStatus;

    /// <summary>The account service; the backend's unless the scene or a test sets another.</summary>
    public ISocialAccounts? Accounts { get; set; }

    public override void Start()
    {
        Accounts ??= Context.GetService<ISocialAccounts>() ?? new BackendSocialAccounts();
        btnSignIn?.OnClick.AddListener(OnSignIn);
        btnRegister?.OnClick.AddListener(OnRegister);
        veltrane.tambola.GameEventManager.AddPopupCloseEvent(OnPopupClose);
    }

    public override void OnDestroy()
    {
        btnSignIn?.OnClick.RemoveListener(OnSignIn);
        btnRegister?.OnClick.RemoveListener(OnRegister);
        veltrane.tambola.GameEventManager.RemovePopupCloseEvent(OnPopupClose);
        if (!answered)
        {
            // Gone without an account: the screen that asked gets its buttons back.
            answered = true;
            FacebookEventManager.TriggerLoginResultEvent(false, default);
        }
    }

    public void OnSignIn() => Submit(register: false);

    public void OnRegister() => Submit(register: true);

    public override void Update()
    {
        if (pending is not { IsDone: true } done) return;
        pending = null;
        SetBusy(false);
        if (!done.IsSucceeded || done.Result is not { } account)
        {
            SetStatus(done.Error ?? "Sign-in failed.");
            return;
        }

        Log.Info("Signed in to the social account " + account.Id);
        CloudSocialSession.Token = account.Token;
        answered = true;
        GetComponent<veltrane.tambola.Popup>()?.Close();
        FacebookEventManager.TriggerLoginResultEvent(true, new FBUser(account.Name, account.Id));
    }

    private void Submit(bool register)
    {
        if (pending is not null || Accounts is null) return;
        var name = (nameField?.Value ?? string.Empty).Trim();
        var password = passwordField?.Value ?? string.Empty;
        if (name.Length == 0 || password.Length == 0)
        {
            SetStatus("Type your name and password.");
            return;
        }

        SetStatus(register ? "Creating your account…" : "Signing in…");
        SetBusy(true);
        pending = register ? Accounts.Register(name, password) : Accounts.SignIn(name, password);
    }

    private void OnPopupClose(veltrane.tambola.PopupType type)
    {
        if (GetComponent<veltrane.tambola.Popup>() is { IsClosing: true } && !answered)
        {
            answered = true;
            FacebookEventManager.TriggerLoginResultEvent(false, default);
        }
    }

    private void SetBusy(bool busy)
    {
        if (btnSignIn is not null) btnSignIn.Interactable = !busy;
        if (btnRegister is not null) btnRegister.Interactable = !busy;
    }

    private void SetStatus(string text)
    {
        if (labelStatus is not null) labelStatus.Value = text;
    }
}
