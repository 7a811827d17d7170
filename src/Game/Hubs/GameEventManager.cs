/*
 * Lets the game's screens, profile, match and reward code notify one another without direct
 * references. Each event that can be subscribed to has a typed listener list made by one shared
 * hub: Add and Remove change the list, and the Trigger method hands its arguments unchanged to the
 * listeners present at that moment, in order of addition. The calls are synchronous, so a trigger
 * returns only when the last listener has finished, and an exception from a listener reaches the
 * caller. The hub stores no state of its own, so late subscribers must read the current situation
 * elsewhere.
 */
using engine;

namespace veltrane.tambola;

/// <summary>The game's event hub: player state, profile, popups, loading overlay, tickets, rewards and tutorials.</summary>
public static class GameEventManager
{
    /// <summary>
    /// Keep this field first. The lists below are built by hub.Create during static initialisation,
    /// which runs from top to bottom, and a hub declared after them would still be null.
    /// </summary>
    private static readonly EventHub hub = new(nameof(GameEventManager));
    private static readonly EventListeners<Action> playerProfileLoaded = hub.Create<Action>();
    private static readonly EventListeners<Action<PlayerState>> playerStateChange = hub.Create<Action<PlayerState>>();
    private static readonly EventListeners<Action<PuzzlePieceState, int>> puzzlePieceStateChange = hub.Create<Action<PuzzlePieceState, int>>();
    private static readonly EventListeners<Action<string>> ticketSwitch = hub.Create<Action<string>>();
    private static readonly EventListeners<Action<int, bool>> ticketFreeze = hub.Create<Action<int, bool>>();
    private static readonly EventListeners<Action<EndRewardType>> endRewardCollected = hub.Create<Action<EndRewardType>>();
    /// <summary>
    /// Uses the longest Raise overload, four arguments; a fifth would need a new overload in
    /// EventListenersExtensions.
    /// </summary>
    private static readonly EventListeners<Action<EndRewardCollectType, int, bool, PowerupType>> endRewardCollectItem = hub.Create<Action<EndRewardCollectType, int, bool, PowerupType>>();
    private static readonly EventListeners<Action<CollectItemType>> collectItemDone = hub.Create<Action<CollectItemType>>();
    private static readonly EventListeners<Action<SpinWheelState>> spinWheelStateChange = hub.Create<Action<SpinWheelState>>();
    private static readonly EventListeners<Action<ServerTimeRequestType>> serverTimeRequest = hub.Create<Action<ServerTimeRequestType>>();
    /// <summary>
    /// The leading flag reports failure, not success: true means the time could not be had.
    /// </summary>
    private static readonly EventListeners<Action<bool, ServerTimeRequestType, DateTime>> serverTimeResult = hub.Create<Action<bool, ServerTimeRequestType, DateTime>>();
    private static readonly EventListeners<Action> tutorialActivated = hub.Create<Action>();
    private static readonly EventListeners<Action<string>> customFTU = hub.Create<Action<string>>();
    private static readonly EventListeners<Action<bool, LoadingType>> enableLoading = hub.Create<Action<bool, LoadingType>>();
    private static readonly EventListeners<Action> profileUpdate = hub.Create<Action>();
    private static readonly EventListeners<Action<bool>> profileEdit = hub.Create<Action<bool>>();
    private static readonly EventListeners<Action<PlayerUpgradeType, int>> playerUpgrade = hub.Create<Action<PlayerUpgradeType, int>>();
    private static readonly EventListeners<Action<PopupType, int>> popupLaunch = hub.Create<Action<PopupType, int>>();
    private static readonly EventListeners<Action<PopupType>> popupClose = hub.Create<Action<PopupType>>();
    /// <summary>
    /// The callback may be null, so a listener must check it before running it on arrival.
    /// </summary>
    private static readonly EventListeners<Action<RewardType, Transform, Action?>> rewardCollectAnimation = hub.Create<Action<RewardType, Transform, Action?>>();
    private static readonly EventListeners<Action<AssetLoadStatus>> assetLoadStatusUpdate = hub.Create<Action<AssetLoadStatus>>();

    // The profile was created or loaded.
    public static void AddPlayerProfileLoadedEvent(Action listener) => playerProfileLoaded.Add(listener);

    /// <summary>
    /// Removing a listener that was never added is harmless, as is passing null; both leave the
    /// list as it was.
    /// </summary>
    public static void RemovePlayerProfileLoadedEvent(Action listener) => playerProfileLoaded.Remove(listener);

    /// <summary>
    /// Raised once the profile is ready, but not remembered: a screen that subscribes after this
    /// call must check the profile itself.
    /// </summary>
    public static void TriggerPlayerProfileLoadedEvent() => playerProfileLoaded.Raise();

    // The player moved in the match cycle.
    public static void AddPlayerStateChangeEvent(Action<PlayerState> listener) => playerStateChange.Add(listener);

    public static void RemovePlayerStateChangeEvent(Action<PlayerState> listener) => playerStateChange.Remove(listener);

    /// <summary>
    /// A listener may raise another state from inside this call. The nested raise then runs to its
    /// end first, so listeners later in the outer list see the newer state before the older one.
    /// </summary>
    public static void TriggerPlayerStateChangeEvent(PlayerState state) => playerStateChange.Raise(state);

    // The puzzle piece on a ticket changed.
    public static void AddPuzzlePieceStateChangeEvent(Action<PuzzlePieceState, int> listener) => puzzlePieceStateChange.Add(listener);

    public static void RemovePuzzlePieceStateChangeEvent(Action<PuzzlePieceState, int> listener) => puzzlePieceStateChange.Remove(listener);

    /// <summary>
    /// The listeners are called whichever ticket changed, so one that belongs to a single ticket
    /// has to compare ticketIndex with its own.
    /// </summary>
    public static void TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState state, int ticketIndex) => puzzlePieceStateChange.Raise(state, ticketIndex);

    // The previews and the main tickets swap.
    public static void AddTicketSwitchEvent(Action<string> listener) => ticketSwitch.Add(listener);

    /// <summary>
    /// If the same method was added twice, one call removes only the later entry and the listener
    /// still runs once per trigger.
    /// </summary>
    public static void RemoveTicketSwitchEvent(Action<string> listener) => ticketSwitch.Remove(listener);

    public static void TriggerTicketSwitchEvent(string nextTicket) => ticketSwitch.Raise(nextTicket);

    // A ticket is locked or released after a claim.
    public static void AddTicketFreezeEvent(Action<int, bool> listener) => ticketFreeze.Add(listener);

    public static void RemoveTicketFreezeEvent(Action<int, bool> listener) => ticketFreeze.Remove(listener);

    /// <summary>
    /// One event serves both directions: isFreeze true locks the ticket and false releases it. The
    /// hub does not count locks, so two freezes followed by one release reach the listeners as just
    /// those three calls.
    /// </summary>
    public static void TriggerTicketFreezeEvent(int ticketIndex, bool isFreeze) => ticketFreeze.Raise(ticketIndex, isFreeze);

    // An end-of-match collect panel has exited.
    public static void AddEndRewardCollectedEvent(Action<EndRewardType> listener) => endRewardCollected.Add(listener);

    public static void RemoveEndRewardCollectedEvent(Action<EndRewardType> listener) => endRewardCollected.Remove(listener);

    public static void TriggerEndRewardCollectedEvent(EndRewardType arg) => endRewardCollected.Raise(arg);

    // An amount for one of the end-of-match counters.
    public static void AddEndRewardCollectItemEvent(Action<EndRewardCollectType, int, bool, PowerupType> listener) => endRewardCollectItem.Add(listener);

    public static void RemoveEndRewardCollectItemEvent(Action<EndRewardCollectType, int, bool, PowerupType> listener) => endRewardCollectItem.Remove(listener);

    /// <summary>
    /// The arguments are passed on as given: isDouble does not change count here, so a count of 5
    /// with isDouble true still arrives as 5.
    /// </summary>
    public static void TriggerEndRewardCollectItemEvent(EndRewardCollectType type, int count, bool isDouble, PowerupType powerupType) => endRewardCollectItem.Raise(type, count, isDouble, powerupType);

    // A reward item was collected; the hub offers no subscription.
    /// <summary>Nothing can subscribe to this event, so raising it has no effect.</summary>
    public static void TriggerGiftItemCollectedEvent(GiftItemType type, RewardMultiPlier multiplier, CollectItemType collectItemType)
    {
    }

    // A reward collection animation has ended.
    public static void AddCollectItemDoneEvent(Action<CollectItemType> listener) => collectItemDone.Add(listener);

    public static void RemoveCollectItemDoneEvent(Action<CollectItemType> listener) => collectItemDone.Remove(listener);

    /// <summary>
    /// Has to be raised by the code that ends the animation; the hub does not time animations, so a
    /// listener waiting for this waits until that call comes.
    /// </summary>
    public static void TriggerCollectItemDoneEvent(CollectItemType itemType) => collectItemDone.Raise(itemType);

    // The spin wheel finished a spin.
    public static void AddSpinWheelStateChangeEvent(Action<SpinWheelState> listener) => spinWheelStateChange.Add(listener);

    public static void RemoveSpinWheelStateChangeEvent(Action<SpinWheelState> listener) => spinWheelStateChange.Remove(listener);

    public static void TriggerSpinWheelStateChangeEvent(SpinWheelState state) => spinWheelStateChange.Raise(state);

    // The world time is wanted.
    public static void AddServerTimeRequestEvent(Action<ServerTimeRequestType> listener) => serverTimeRequest.Add(listener);

    public static void RemoveServerTimeRequestEvent(Action<ServerTimeRequestType> listener) => serverTimeRequest.Remove(listener);

    /// <summary>
    /// Gives no result back. The answer comes through TriggerServerTimeResultEvent, and since a
    /// listener could raise it during this call, add the result listener before asking.
    /// </summary>
    public static void TriggerServerTimeRequestEvent(ServerTimeRequestType type) => serverTimeRequest.Raise(type);

    // The world time arrived, or could not be had.
    public static void AddServerTimeResultEvent(Action<bool, ServerTimeRequestType, DateTime> listener) => serverTimeResult.Add(listener);

    public static void RemoveServerTimeResultEvent(Action<bool, ServerTimeRequestType, DateTime> listener) => serverTimeResult.Remove(listener);

    /// <summary>
    /// The request type is what lets a listener pick out the answer to its own question, as results
    /// for the different types go to the same list. DateTime is a value type and holds some value
    /// even on failure, so test isFailed first.
    /// </summary>
    public static void TriggerServerTimeResultEvent(bool isFailed, ServerTimeRequestType type, DateTime dateTime) => serverTimeResult.Raise(isFailed, type, dateTime);

    // A tutorial starts.
    public static void AddTutorialActivatedEvent(Action listener) => tutorialActivated.Add(listener);

    public static void RemoveTutorialActivatedEvent(Action listener) => tutorialActivated.Remove(listener);

    /// <summary>
    /// Passes no argument, so a listener learns that a tutorial starts but not which one.
    /// </summary>
    public static void TriggerTutorialActivateEvent() => tutorialActivated.Raise();

    // A step of the first-time-user funnel.
    public static void AddCustomFTUEvent(Action<string> listener) => customFTU.Add(listener);

    public static void RemoveCustomFTUEvent(Action<string> listener) => customFTU.Remove(listener);

    /// <summary>
    /// The name is free text that the hub does not check, so a changed spelling at the caller
    /// reaches listeners as a different step.
    /// </summary>
    public static void TriggerCustomFTUEvent(string eventName) => customFTU.Raise(eventName);

    // Show or hide the loading overlay.
    public static void AddEnableLoadingEvent(Action<bool, LoadingType> listener) => enableLoading.Add(listener);

    public static void RemoveEnableLoadingEvent(Action<bool, LoadingType> listener) => enableLoading.Remove(listener);

    /// <summary>
    /// Each call is passed on separately and the hub keeps no count of open requests. Two shows
    /// followed by one hide are three plain notifications, and how they combine is up to the
    /// listener.
    /// </summary>
    public static void TriggerEnableLoadingEvent(bool enable, LoadingType loadingType) => enableLoading.Raise(enable, loadingType);

    // The profile's currencies or items changed.
    public static void AddProfileUpdateEvent(Action listener) => profileUpdate.Add(listener);

    public static void RemoveProfileUpdateEvent(Action listener) => profileUpdate.Remove(listener);

    /// <summary>
    /// Says only that something changed; listeners have to read the new amounts from the profile,
    /// so change the profile before raising this.
    /// </summary>
    public static void TriggerUpdateProfileEvent() => profileUpdate.Raise();

    // The profile editor was saved or closed.
    public static void AddProfileEditEvent(Action<bool> listener) => profileEdit.Add(listener);

    public static void RemoveProfileEditEvent(Action<bool> listener) => profileEdit.Remove(listener);

    /// <summary>
    /// The flag separates the two ways out of the editor, so a listener that refreshes only after a
    /// save must test it.
    /// </summary>
    public static void TriggerProfileEditEvent(bool isEdited) => profileEdit.Raise(isEdited);

    // A level up, a map unlock or a map completion.
    public static void AddPlayerUpgradeEvent(Action<PlayerUpgradeType, int> listener) => playerUpgrade.Add(listener);

    public static void RemovePlayerUpgradeEvent(Action<PlayerUpgradeType, int> listener) => playerUpgrade.Remove(listener);

    /// <summary>
    /// The meaning of upgrade depends on playerUpgradeType, so a listener must look at the type
    /// before it uses the number.
    /// </summary>
    public static void TriggerPlayerUpgradeEvent(PlayerUpgradeType playerUpgradeType, int upgrade) => playerUpgrade.Raise(playerUpgradeType, upgrade);

    // A popup is asked for.
    public static void AddPopupLaunchEvent(Action<PopupType, int> listener) => popupLaunch.Add(listener);

    public static void RemovePopupLaunchEvent(Action<PopupType, int> listener) => popupLaunch.Remove(listener);

    /// <summary>
    /// Asking does not guarantee a popup: the hub only forwards the type and tab, and without a
    /// listener nothing opens.
    /// </summary>
    public static void TriggerPopupLaunchEvent(PopupType popupType, int tab) => popupLaunch.Raise(popupType, tab);

    // A popup was closed.
    public static void AddPopupCloseEvent(Action<PopupType> listener) => popupClose.Add(listener);

    public static void RemovePopupCloseEvent(Action<PopupType> listener) => popupClose.Remove(listener);

    /// <summary>
    /// Reports a close to the listeners; it does not close the popup itself.
    /// </summary>
    public static void TriggerPopupCloseEvent(PopupType popupType) => popupClose.Raise(popupType);

    // A reward flies from a screen transform to the currency bar; the callback runs on arrival.
    public static void AddRewardCollectAnimationEvent(Action<RewardType, Transform, Action?> listener) => rewardCollectAnimation.Add(listener);

    /// <summary>
    /// Takes effect from the next trigger. A listener removed while a raise is running is still
    /// called by that raise if its turn has not come, so it must tolerate one late call.
    /// </summary>
    public static void RemoveRewardCollectAnimationEvent(Action<RewardType, Transform, Action?> listener) => rewardCollectAnimation.Remove(listener);

    /// <summary>
    /// The hub never runs the callback itself. With no listener it is not called at all, and with
    /// two listeners both receive the same one and could each run it, so the reward step behind it
    /// relies on a single handler.
    /// </summary>
    public static void TriggerRewardCollectAnimationEvent(RewardType rewardType, Transform itemTransform, Action? callback) => rewardCollectAnimation.Raise(rewardType, itemTransform, callback);

    // Progress of a map content download.
    public static void AddAssetLoadStatusUpdateEvent(Action<AssetLoadStatus> listener) => assetLoadStatusUpdate.Add(listener);

    public static void RemoveAssetLoadStatusUpdateEvent(Action<AssetLoadStatus> listener) => assetLoadStatusUpdate.Remove(listener);

    /// <summary>
    /// Listeners receive the status as it is passed here, with no history of earlier progress, so
    /// one added midway starts from the next update.
    /// </summary>
    public static void TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus loadStatus) => assetLoadStatusUpdate.Raise(loadStatus);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
