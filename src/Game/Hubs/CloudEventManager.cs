/*
 * Carries persistence and analytics messages between the code that raises them and the code that
 * handles them, so neither side needs a reference to the other. Each event has its own typed
 * listener list, created from one shared hub; Add methods fill a list, and its Trigger method
 * calls the listeners in order of addition, before it returns. Nothing is queued or replayed, so a
 * listener hears only triggers that start after it was added. Loading a record takes two separate
 * events, a request and a response, and the hub does not pair them.
 */
using veltrane.tambola;

namespace helper.firebase;

/// <summary>The hub of the profile's persistence requests and answers, and of every analytics request.</summary>
public static class CloudEventManager
{
    /// <summary>
    /// Must stay above the lists: static initialisers run in textual order, and the lists below
    /// call hub.Create while the class initialises, which would fail on a null hub.
    /// </summary>
    private static readonly EventHub hub = new(nameof(CloudEventManager));
    private static readonly EventListeners<Action> firebaseInitEvent = hub.Create<Action>();
    private static readonly EventListeners<Action<bool, string, string>> loadUserRequestEvent = hub.Create<Action<bool, string, string>>();
    private static readonly EventListeners<Action<string>> loadUserResponseEvent = hub.Create<Action<string>>();
    /// <summary>
    /// The name comes before the id here, while updateUserProfileEvent takes the id first. Both are
    /// strings, so the compiler does not catch a swap.
    /// </summary>
    private static readonly EventListeners<Action<string, string, int>> userCreatedEvent = hub.Create<Action<string, string, int>>();
    private static readonly EventListeners<Action<string, string>> updateUserEvent = hub.Create<Action<string, string>>();
    private static readonly EventListeners<Action<string, string, int, int>> updateUserProfileEvent = hub.Create<Action<string, string, int, int>>();
    private static readonly EventListeners<Action<string, string, bool>> fbProfileUpdateEvent = hub.Create<Action<string, string, bool>>();
    /// <summary>
    /// Typed as object so that one event can carry values of different types. A listener must test
    /// the runtime type: an int 5 arrives boxed, and casting it straight to long throws.
    /// </summary>
    private static readonly EventListeners<Action<string, string, object>> updateUserValueEvent = hub.Create<Action<string, string, object>>();
    private static readonly EventListeners<Action<string>> deleteAccountEvent = hub.Create<Action<string>>();
    private static readonly EventListeners<Action<string, string, string, Dictionary<string, int>>> logPurchaseEvent = hub.Create<Action<string, string, string, Dictionary<string, int>>>();
    /// <summary>
    /// The first dictionary holds the reward items and the second the statistics; they share a
    /// type, so only their position tells them apart.
    /// </summary>
    private static readonly EventListeners<Action<string, Dictionary<string, int>, Dictionary<string, int>>> logRewardEarnEvent = hub.Create<Action<string, Dictionary<string, int>, Dictionary<string, int>>>();
    /// <summary>
    /// The dictionary may be null for this event, so a listener has to check it before reading.
    /// </summary>
    private static readonly EventListeners<Action<string, Dictionary<string, int>?>> logCustomEvent = hub.Create<Action<string, Dictionary<string, int>?>>();
    private static readonly EventListeners<Action<string, string, string>> logSingleCustomEvent = hub.Create<Action<string, string, string>>();

    // The persistence controller finished its cloud check.
    public static void AddFirebaseInitEvent(Action listener) => firebaseInitEvent.Add(listener);

    /// <summary>
    /// Removal compares target and method, so pass the same method or a kept delegate; a lambda
    /// written anew at this call matches nothing and the old listener stays.
    /// </summary>
    public static void RemoveFirebaseInitEvent(Action listener) => firebaseInitEvent.Remove(listener);

    /// <summary>
    /// The hub keeps no record that this was raised, so a listener added later is not told.
    /// </summary>
    public static void TrgiggerFirebaseInitEvent() => firebaseInitEvent.Raise();

    // The profile asks for its record.
    public static void AddLoadUserRequestEvent(Action<bool, string, string> listener) => loadUserRequestEvent.Add(listener);

    public static void RemoveLoadUserRequestEvent(Action<bool, string, string> listener) => loadUserRequestEvent.Remove(listener);

    /// <summary>
    /// Returns no record. A listener may answer before this call returns, so the caller's response
    /// listener has to be added first.
    /// </summary>
    public static void TriggerLoadUserRequestEvent(bool createNew, string userId, string userName) => loadUserRequestEvent.Raise(createNew, userId, userName);

    // The record's JSON, answered to a load; no remove operation.
    public static void AddLoadUserResponseEvent(Action<string> listener) => loadUserResponseEvent.Add(listener);

    /// <summary>
    /// Carries only the record's text, without a user id or the createNew flag, so a listener
    /// cannot tell from the arguments which request is being answered.
    /// </summary>
    public static void TriggerLoadUserResponseEvent(string userData) => loadUserResponseEvent.Raise(userData);

    // A new user was created; no remove operation.
    public static void AddUserCreatedEvent(Action<string, string, int> listener) => userCreatedEvent.Add(listener);

    /// <summary>
    /// A listener added twice runs twice here, and it stays in the list until the whole hub is
    /// cleared, so subscribe once per lifetime.
    /// </summary>
    public static void TriggerUserCreatedEvent(string userName, string userId, int serialNo) => userCreatedEvent.Raise(userName, userId, serialNo);

    // Save the whole record.
    public static void AddUpdateUserEvent(Action<string, string> listener) => updateUserEvent.Add(listener);

    public static void RemoveUpdateUserEvent(Action<string, string> listener) => updateUserEvent.Remove(listener);

    /// <summary>
    /// An exception thrown by a listener ends the raise, skips the listeners after it and reaches
    /// the code that asked for the save.
    /// </summary>
    public static void TriggerUpadeUserEvent(string userId, string userData) => updateUserEvent.Raise(userId, userData);

    // Save the profile's name and avatar.
    public static void AddUpdateUserProfileEvent(Action<string, string, int, int> listener) => updateUserProfileEvent.Add(listener);

    public static void RemoveUpdateUserProfileEvent(Action<string, string, int, int> listener) => updateUserProfileEvent.Remove(listener);

    public static void TriggerUpdateUserProfileEvent(string userId, string userName, int avatarId, int serialNo) => updateUserProfileEvent.Raise(userId, userName, avatarId, serialNo);

    // A Facebook login or logout changes where the record lives.
    public static void AddFacebookProfileUpdateEvent(Action<string, string, bool> listener) => fbProfileUpdateEvent.Add(listener);

    public static void RemoveFacebookProfileUpdateEvent(Action<string, string, bool> listener) => fbProfileUpdateEvent.Remove(listener);

    /// <summary>
    /// Login and logout share this event, so a listener must branch on isLogout before it uses the
    /// other arguments.
    /// </summary>
    public static void TriggerFacebookProfileUpdateEvent(string fbId, string userData, bool isLogout) => fbProfileUpdateEvent.Raise(fbId, userData, isLogout);

    // Save one value of the record.
    public static void AddUpdateUserValueEvent(Action<string, string, object> listener) => updateUserValueEvent.Add(listener);

    public static void RemoveUpdateUserValueEvent(Action<string, string, object> listener) => updateUserValueEvent.Remove(listener);

    public static void TriggerUpdateUserValueEvent(string userId, string key, object value) => updateUserValueEvent.Raise(userId, key, value);

    // Delete the account's data.
    public static void AddDeleteAccountEvent(Action<string> listener) => deleteAccountEvent.Add(listener);

    public static void RemoveDeleteAccountEvent(Action<string> listener) => deleteAccountEvent.Remove(listener);

    public static void TriggerDeleteAccountEvent(string userId) => deleteAccountEvent.Raise(userId);

    // Analytics: a purchase.
    public static void AddLogPurchaseEvent(Action<string, string, string, Dictionary<string, int>> listener) => logPurchaseEvent.Add(listener);

    public static void RemoveLogPurchaseEvent(Action<string, string, string, Dictionary<string, int>> listener) => logPurchaseEvent.Remove(listener);

    /// <summary>
    /// The listeners all receive the same dictionary instance, so one that changes stats changes
    /// what the later ones read.
    /// </summary>
    public static void TriggerLogPurchaseEvent(string currency, string price, string purchaseItem, Dictionary<string, int> stats) => logPurchaseEvent.Raise(currency, price, purchaseItem, stats);

    // Analytics: a reward was earned.
    public static void AddLogRewardEarnEvent(Action<string, Dictionary<string, int>, Dictionary<string, int>> listener) => logRewardEarnEvent.Add(listener);

    public static void RemoveLogRewardEarnEvent(Action<string, Dictionary<string, int>, Dictionary<string, int>> listener) => logRewardEarnEvent.Remove(listener);

    public static void TriggerLogRewardEarnEvent(string source, Dictionary<string, int> rewardItems, Dictionary<string, int> stats) => logRewardEarnEvent.Raise(source, rewardItems, stats);

    // Analytics: a named event with optional statistics.
    public static void AddLogCustomEvent(Action<string, Dictionary<string, int>?> listener) => logCustomEvent.Add(listener);

    public static void RemoveLogCustomEvent(Action<string, Dictionary<string, int>?> listener) => logCustomEvent.Remove(listener);

    /// <summary>
    /// A null stats is passed on as null, not replaced by an empty dictionary.
    /// </summary>
    public static void TriggerLogCustomEvent(string eventType, Dictionary<string, int>? stats) => logCustomEvent.Raise(eventType, stats);

    // Analytics: a named event with one parameter.
    public static void AddLogSingleCustomEvent(Action<string, string, string> listener) => logSingleCustomEvent.Add(listener);

    public static void RemoveLogSingleCustomEvent(Action<string, string, string> listener) => logSingleCustomEvent.Remove(listener);

    public static void TriggerLogSingleCustomEvent(string eventType, string parameter, string parameterValue) => logSingleCustomEvent.Raise(eventType, parameter, parameterValue);

    // Subscribe to or leave a messaging topic; nothing in the game subscribes.
    /// <summary>Nothing can subscribe to this event, so raising it has no effect.</summary>
    public static void TriggerSubscribeToTopicEvent(bool isSubscribe, string topic)
    {
    }

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
