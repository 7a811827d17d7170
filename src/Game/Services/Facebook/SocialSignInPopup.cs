using engine;
using engine.ui;
using helper.firebase;

namespace helper.fb;

/// <summary>
/// The sign-in dialog of the game's social account (the desktop's stand-in for the social network's own login page): a
/// name and a password, Sign in or Create account. A refusal is shown in the dialog so the player can try again;
/// success answers the account and its token, closing answers a cancel, and a dialog torn down unanswered (the
/// scene ended) answers nothing.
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

    /// <summary>Told once what the dialog ended with: null when it was torn down unanswered.</summary>
    public Action<SocialLoginResult?>? Answered { get; set; }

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
            // Gone without an answer: the screen that asked gets its buttons back.
            Answer(null);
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
        Answer(new SocialLoginResult(null, false, System.Text.Json.JsonSerializer.Serialize(new { id = account.Id, name = account.Name }), account.Token));
        GetComponent<veltrane.tambola.Popup>()?.Close();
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
            Answer(SocialLoginResult.Cancel);
        }
    }

    private void Answer(SocialLoginResult? result)
    {
        answered = true;
        var answer = Answered;
        Answered = null;
        answer?.Invoke(result);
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
