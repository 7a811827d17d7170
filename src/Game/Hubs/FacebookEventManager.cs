/*
 * Connects game code that wants a Facebook login, logout, picture or invitation with the code that
 * carries it out. Requests and outcomes travel as separate events through typed listener lists of
 * one hub, and a trigger calls the current listeners in turn before returning. With no listener
 * present a request simply does nothing, so the handling side has to subscribe first.
 */
using engine.ui;
using veltrane.tambola;

namespace helper.fb;

/// <summary>The hub between the game and the Facebook account controller.</summary>
public static class FacebookEventManager
{
    /// <summary>
    /// Has to be initialised before the lists below, because their initialisers call Create on it
    /// in textual order.
    /// </summary>
    private static readonly EventHub hub = new(nameof(FacebookEventManager));
    private static readonly EventListeners<Action> initDone = hub.Create<Action>();
    private static readonly EventListeners<Action<LoginType>> loginRequest = hub.Create<Action<LoginType>>();
    private static readonly EventListeners<Action> logout = hub.Create<Action>();
    private static readonly EventListeners<Action<string, Image, bool>> updateProfilePic = hub.Create<Action<string, Image, bool>>();
    private static readonly EventListeners<Action<string, string>> inviteFriends = hub.Create<Action<string, string>>();
    private static readonly EventListeners<Action<bool, FBUser>> loginResult = hub.Create<Action<bool, FBUser>>();

    // The Facebook client is initialised.
    public static void AddInitDoneEvent(Action listener) => initDone.Add(listener);

    /// <summary>
    /// A listener that removes itself while the event is being raised does not disturb that raise,
    /// which works on a snapshot.
    /// </summary>
    public static void RemoveInitDoneEvent(Action listener) => initDone.Remove(listener);

    public static void TriggerInitDoneEvent() => initDone.Raise();

    // Log in with the given permissions.
    public static void AddLoginRequestEvent(Action<LoginType> listener) => loginRequest.Add(listener);

    public static void RemoveLoginRequestEvent(Action<LoginType> listener) => loginRequest.Remove(listener);

    public static void TriggerLoginRequestEvent(LoginType loginType) => loginRequest.Raise(loginType);

    // Log out.
    public static void AddLogoutEvent(Action listener) => logout.Add(listener);

    public static void RemoveLogoutEvent(Action listener) => logout.Remove(listener);

    public static void TriggerLogoutEvent() => logout.Raise();

    // Load a user's picture into an image, keeping it in the cache when isSave.
    public static void AddUpdateProfilePicEvent(Action<string, Image, bool> listener) => updateProfilePic.Add(listener);

    public static void RemoveUpdateProfilePicEvent(Action<string, Image, bool> listener) => updateProfilePic.Remove(listener);

    /// <summary>
    /// The caller supplies the image to fill, and this hub has no event that reports when the
    /// picture is in place.
    /// </summary>
    public static void TriggerUpdateProfilePicUpdateEvent(string userId, Image image, bool isSave) => updateProfilePic.Raise(userId, image, isSave);

    // Send a game invitation.
    public static void AddIniviteFriendsEvent(Action<string, string> listener) => inviteFriends.Add(listener);

    public static void RemoveInviteFriendsEvent(Action<string, string> listener) => inviteFriends.Remove(listener);

    public static void TriggerInviteFriendsEvent(string title, string message) => inviteFriends.Raise(title, message);

    // The outcome of a login.
    public static void AddLoginResultEvent(Action<bool, FBUser> listener) => loginResult.Add(listener);

    public static void RemoveLoginResultEvent(Action<bool, FBUser> listener) => loginResult.Remove(listener);

    /// <summary>
    /// The LoginType of the request is not passed back, so a listener that depends on it must
    /// remember it. Check the flag before using the user.
    /// </summary>
    public static void TriggerLoginResultEvent(bool sucess, FBUser user) => loginResult.Raise(sucess, user);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
