/*
 * Turns login requests into a sign-in dialog while this component lives, reporting failure itself
 * when there is no launcher or the launch yields nothing.
 */
using engine;
using veltrane.tambola;

namespace helper.fb;

/// <summary>Answers a social login request by opening the sign-in dialog, once at a time.</summary>
public sealed class SocialLoginController : Component
{
    public PopupLauncher? signInLauncher;

    public override void Start() => FacebookEventManager.AddLoginRequestEvent(OnLoginRequest);

    public override void OnDestroy() => FacebookEventManager.RemoveLoginRequestEvent(OnLoginRequest);

    /// <summary>
    /// The requested permission set is not read; every LoginType opens the same dialog.
    /// </summary>
    private void OnLoginRequest(LoginType loginType)
    {
        if (signInLauncher is null)
        {
            FacebookEventManager.TriggerLoginResultEvent(false, default);
            return;
        }

        // A request made while the dialog is up is dropped without a result event.
        if (signInLauncher.Popup?.GetComponent<SocialSignInPopup>() is not null) return;
        if (signInLauncher.LaunchP() is null) FacebookEventManager.TriggerLoginResultEvent(false, default);
    }
}
