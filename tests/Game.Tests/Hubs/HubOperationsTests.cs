/*
 * Pins the public surface of ten static event hubs by reflection, so that adding, removing,
 * renaming or retyping an operation fails a test until the table here is changed to match. The
 * keys of the table become the test cases; for each one the hub's methods are written out as text
 * and compared with the listed strings. A second test holds each hub to its namespace. No hub
 * method is called and no event is raised, so the tests need no host and no reset of static state.
 */
using System.Reflection;
using helper.ads;
using helper.fb;
using helper.firebase;
using helper.network;
using helper.notification;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Hubs;

/// <summary>
/// An entry in the table is the method name followed by its parameter types in brackets, with
/// commas but no spaces. Types carry their runtime names without a namespace, so int is written
/// Int32 and bool Boolean. Names are compared letter for letter, so entries such as
/// TrgiggerFirebaseInitEvent have to stay as the hub spells them. Not every event has all three
/// operations: TriggerSubscribeToTopicEvent stands alone, and AddLoadUserResponseEvent has no
/// matching Remove. Return types and parameter names are not part of the text, so a change to those
/// goes unnoticed here.
/// </summary>
public sealed class HubOperationsTests
{
    // Written from the event tables: every operation each hub must offer, with its parameter types.
    private static readonly Dictionary<Type, string[]> Expected = new()
    {
        [typeof(GameEventManager)] =
        [
            "AddPlayerProfileLoadedEvent(Action)", "RemovePlayerProfileLoadedEvent(Action)", "TriggerPlayerProfileLoadedEvent()",
            "AddPlayerStateChangeEvent(Action<PlayerState>)", "RemovePlayerStateChangeEvent(Action<PlayerState>)", "TriggerPlayerStateChangeEvent(PlayerState)",
            "AddPuzzlePieceStateChangeEvent(Action<PuzzlePieceState,Int32>)", "RemovePuzzlePieceStateChangeEvent(Action<PuzzlePieceState,Int32>)", "TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState,Int32)",
            "AddTicketSwitchEvent(Action<String>)", "RemoveTicketSwitchEvent(Action<String>)", "TriggerTicketSwitchEvent(String)",
            "AddTicketFreezeEvent(Action<Int32,Boolean>)", "RemoveTicketFreezeEvent(Action<Int32,Boolean>)", "TriggerTicketFreezeEvent(Int32,Boolean)",
            "AddEndRewardCollectedEvent(Action<EndRewardType>)", "RemoveEndRewardCollectedEvent(Action<EndRewardType>)", "TriggerEndRewardCollectedEvent(EndRewardType)",
            "AddEndRewardCollectItemEvent(Action<EndRewardCollectType,Int32,Boolean,PowerupType>)", "RemoveEndRewardCollectItemEvent(Action<EndRewardCollectType,Int32,Boolean,PowerupType>)", "TriggerEndRewardCollectItemEvent(EndRewardCollectType,Int32,Boolean,PowerupType)",
            "TriggerGiftItemCollectedEvent(GiftItemType,RewardMultiPlier,CollectItemType)",
            "AddCollectItemDoneEvent(Action<CollectItemType>)", "RemoveCollectItemDoneEvent(Action<CollectItemType>)", "TriggerCollectItemDoneEvent(CollectItemType)",
            "AddSpinWheelStateChangeEvent(Action<SpinWheelState>)", "RemoveSpinWheelStateChangeEvent(Action<SpinWheelState>)", "TriggerSpinWheelStateChangeEvent(SpinWheelState)",
            "AddServerTimeRequestEvent(Action<ServerTimeRequestType>)", "RemoveServerTimeRequestEvent(Action<ServerTimeRequestType>)", "TriggerServerTimeRequestEvent(ServerTimeRequestType)",
            "AddServerTimeResultEvent(Action<Boolean,ServerTimeRequestType,DateTime>)", "RemoveServerTimeResultEvent(Action<Boolean,ServerTimeRequestType,DateTime>)", "TriggerServerTimeResultEvent(Boolean,ServerTimeRequestType,DateTime)",
            "AddTutorialActivatedEvent(Action)", "RemoveTutorialActivatedEvent(Action)", "TriggerTutorialActivateEvent()",
            "AddCustomFTUEvent(Action<String>)", "RemoveCustomFTUEvent(Action<String>)", "TriggerCustomFTUEvent(String)",
            "AddEnableLoadingEvent(Action<Boolean,LoadingType>)", "RemoveEnableLoadingEvent(Action<Boolean,LoadingType>)", "TriggerEnableLoadingEvent(Boolean,LoadingType)",
            "AddProfileUpdateEvent(Action)", "RemoveProfileUpdateEvent(Action)", "TriggerUpdateProfileEvent()",
            "AddProfileEditEvent(Action<Boolean>)", "RemoveProfileEditEvent(Action<Boolean>)", "TriggerProfileEditEvent(Boolean)",
            "AddPlayerUpgradeEvent(Action<PlayerUpgradeType,Int32>)", "RemovePlayerUpgradeEvent(Action<PlayerUpgradeType,Int32>)", "TriggerPlayerUpgradeEvent(PlayerUpgradeType,Int32)",
            "AddPopupLaunchEvent(Action<PopupType,Int32>)", "RemovePopupLaunchEvent(Action<PopupType,Int32>)", "TriggerPopupLaunchEvent(PopupType,Int32)",
            "AddPopupCloseEvent(Action<PopupType>)", "RemovePopupCloseEvent(Action<PopupType>)", "TriggerPopupCloseEvent(PopupType)",
            "AddRewardCollectAnimationEvent(Action<RewardType,Transform,Action>)", "RemoveRewardCollectAnimationEvent(Action<RewardType,Transform,Action>)", "TriggerRewardCollectAnimationEvent(RewardType,Transform,Action)",
            "AddAssetLoadStatusUpdateEvent(Action<AssetLoadStatus>)", "RemoveAssetLoadStatusUpdateEvent(Action<AssetLoadStatus>)", "TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus)",
        ],
        [typeof(ServerEventManager)] =
        [
            "AddServerConnectEvent(Action<ServerStatus>)", "RemoveServerConnectEvent(Action<ServerStatus>)", "TriggerServerConnectEvent(ServerStatus)",
            "AddJoinRoomEvent(Action<Boolean,String>)", "RemoveJoinRoomEvent(Action<Boolean,String>)", "TriggerJoinRoomEvent(Boolean,String)",
            "AddCreateCustomRoomEvent(Action<Boolean>)", "RemoveCreateCustomRoomEvent(Action<Boolean>)", "TriggerCreateCustomRoomRequest(Boolean)",
            "AddTicketRequestEvent(Action<Int32,TicketMode>)", "RemoveTicketRequestEvent(Action<Int32,TicketMode>)", "TriggerTicketRequestEvent(Int32,TicketMode)",
            "AddTicketRecievedEvent(Action<List<Ticket>>)", "RemoveTicketRecievedEvent(Action<List<Ticket>>)", "TriggerTicketRecievedEvent(List<Ticket>)",
            "AddMatchStateChangeEvent(Action<MatchState,Int32>)", "RemoveMatchStateChangeEvent(Action<MatchState,Int32>)", "TriggerMatchStateChangeEvent(MatchState,Int32)",
            "AddCurrentMatchStateRequestEvent(Action)", "RemoveCurrentMatchStateRequestEvent(Action)", "TriggerCurrentMatchStateRequestEvent()",
            "AddStrikeRequestEvent(Action<Int32,String,Int32,Boolean>)", "RemoveStrikeRequestEvent(Action<Int32,String,Int32,Boolean>)", "TriggerStrikeRequestEvent(Int32,String,Int32,Boolean)",
            "AddStrikeResultEvent(Action<Boolean,Boolean>)", "RemoveStrikeResultEvent(Action<Boolean,Boolean>)", "TriggerStrikeResultEvent(Boolean,Boolean)",
            "AddBingoBallAppearEvent(Action<String,Int32>)", "RemoveBingoBallAppearEvent(Action<String,Int32>)", "TriggerBingoBallAppearEvent(String,Int32)",
            "AddBingoHitRequestEvent(Action<Int32,Boolean>)", "RemoveBingoHitRequestEvent(Action<Int32,Boolean>)", "TriggerBingoHitRequestEvent(Int32,Boolean)",
            "AddBingoHitResultEvent(Action<Boolean,Int32>)", "RemoveBingoHitResultEvent(Action<Boolean,Int32>)", "TriggerBingoHitResultEvent(Boolean,Int32)",
            "AddMatchBingoUpdateEvent(Action<MatchPlayer>)", "RemoveMatchBingoUpdateEvent(Action<MatchPlayer>)", "TriggerMatchBingoUpdateEvent(MatchPlayer)",
        ],
        [typeof(NetworkEventManager)] =
        [
            "AddConnectInternetEvent(Action)", "RemoveConnectInternetEvent(Action)", "TriggerConnectInternetEvent()",
            "AddInternetStatusUpdateEvent(Action<Boolean>)", "RemoveInternetStatusUpdateEvent(Action<Boolean>)", "TriggerInternetStatusUpdateEvent(Boolean)",
        ],
        [typeof(CloudEventManager)] =
        [
            "AddFirebaseInitEvent(Action)", "RemoveFirebaseInitEvent(Action)", "TrgiggerFirebaseInitEvent()",
            "AddLoadUserRequestEvent(Action<Boolean,String,String>)", "RemoveLoadUserRequestEvent(Action<Boolean,String,String>)", "TriggerLoadUserRequestEvent(Boolean,String,String)",
            "AddLoadUserResponseEvent(Action<String>)", "TriggerLoadUserResponseEvent(String)",
            "AddUserCreatedEvent(Action<String,String,Int32>)", "TriggerUserCreatedEvent(String,String,Int32)",
            "AddUpdateUserEvent(Action<String,String>)", "RemoveUpdateUserEvent(Action<String,String>)", "TriggerUpadeUserEvent(String,String)",
            "AddUpdateUserProfileEvent(Action<String,String,Int32,Int32>)", "RemoveUpdateUserProfileEvent(Action<String,String,Int32,Int32>)", "TriggerUpdateUserProfileEvent(String,String,Int32,Int32)",
            "AddFacebookProfileUpdateEvent(Action<String,String,Boolean>)", "RemoveFacebookProfileUpdateEvent(Action<String,String,Boolean>)", "TriggerFacebookProfileUpdateEvent(String,String,Boolean)",
            "AddUpdateUserValueEvent(Action<String,String,Object>)", "RemoveUpdateUserValueEvent(Action<String,String,Object>)", "TriggerUpdateUserValueEvent(String,String,Object)",
            "AddDeleteAccountEvent(Action<String>)", "RemoveDeleteAccountEvent(Action<String>)", "TriggerDeleteAccountEvent(String)",
            "AddLogPurchaseEvent(Action<String,String,String,Dictionary<String,Int32>>)", "RemoveLogPurchaseEvent(Action<String,String,String,Dictionary<String,Int32>>)", "TriggerLogPurchaseEvent(String,String,String,Dictionary<String,Int32>)",
            "AddLogRewardEarnEvent(Action<String,Dictionary<String,Int32>,Dictionary<String,Int32>>)", "RemoveLogRewardEarnEvent(Action<String,Dictionary<String,Int32>,Dictionary<String,Int32>>)", "TriggerLogRewardEarnEvent(String,Dictionary<String,Int32>,Dictionary<String,Int32>)",
            "AddLogCustomEvent(Action<String,Dictionary<String,Int32>>)", "RemoveLogCustomEvent(Action<String,Dictionary<String,Int32>>)", "TriggerLogCustomEvent(String,Dictionary<String,Int32>)",
            "AddLogSingleCustomEvent(Action<String,String,String>)", "RemoveLogSingleCustomEvent(Action<String,String,String>)", "TriggerLogSingleCustomEvent(String,String,String)",
            "TriggerSubscribeToTopicEvent(Boolean,String)",
        ],
        [typeof(PowerupEventManager)] =
        [
            "AddStateChangeEvent(Action<PowerupState,PowerupType,Object>)", "RemoveStateChangeEvent(Action<PowerupState,PowerupType,Object>)", "TriggerStateChangeEvent(PowerupState,PowerupType,Object)",
        ],
        [typeof(AchievementEventManager)] =
        [
            "AddCornerBingoEvent(Action)", "RemoveCornerBingoEvent(Action)", "TriggerCornerBingoEvent()",
            "AddMissionCompletedEvent(Action<MissionType,Int32>)", "RemoveMissionCompletedEvent(Action<MissionType,Int32>)", "TriggerMissionCompletedEvent(MissionType,Int32)",
            "AddMissionRewardCollectEvent(Action<MissionType>)", "RemoveMissionRewardCollectEvent(Action<MissionType>)", "TriggerMissionRewardCollectEvent(MissionType)",
        ],
        [typeof(AnimationEventManager)] =
        [
            "AddShowAnimationEvent(Action<AnimationType,Vector2>)", "RemoveShowAnimationEvent(Action<AnimationType,Vector2>)", "TriggerShowAnimationEvent(AnimationType,Vector2)",
        ],
        [typeof(AdsEventManager)] =
        [
            "AddAdsEvent(Action<AdsPlacementType,AdsEventType>)", "RemoveAdsEvent(Action<AdsPlacementType,AdsEventType>)", "TriggerAdsEvent(AdsPlacementType,AdsEventType)",
        ],
        [typeof(FacebookEventManager)] =
        [
            "AddInitDoneEvent(Action)", "RemoveInitDoneEvent(Action)", "TriggerInitDoneEvent()",
            "AddLoginRequestEvent(Action<LoginType>)", "RemoveLoginRequestEvent(Action<LoginType>)", "TriggerLoginRequestEvent(LoginType)",
            "AddLogoutEvent(Action)", "RemoveLogoutEvent(Action)", "TriggerLogoutEvent()",
            "AddUpdateProfilePicEvent(Action<String,Image,Boolean>)", "RemoveUpdateProfilePicEvent(Action<String,Image,Boolean>)", "TriggerUpdateProfilePicUpdateEvent(String,Image,Boolean)",
            "AddIniviteFriendsEvent(Action<String,String>)", "RemoveInviteFriendsEvent(Action<String,String>)", "TriggerInviteFriendsEvent(String,String)",
            "AddLoginResultEvent(Action<Boolean,FBUser>)", "RemoveLoginResultEvent(Action<Boolean,FBUser>)", "TriggerLoginResultEvent(Boolean,FBUser)",
        ],
        [typeof(NotificationEventManager)] =
        [
            "AddNotificationEvent(Action<LocalNotificationType>)", "RemoveNotificationEvent(Action<LocalNotificationType>)", "TriggerNotificationEvent(LocalNotificationType)",
        ],
    };

    /// <summary>
    /// Supplies one case per hub in the table, so a failure names the hub it concerns and the
    /// others still run. MemberData finds this method by name and needs it public and static. A hub
    /// added to the table is picked up here by itself, but the namespace test below keeps its own
    /// list and needs a row of its own.
    /// </summary>
    public static TheoryData<Type> Hubs()
    {
        var data = new TheoryData<Type>();
        // Dictionary keys are unique, so no hub is tested twice; the order of the cases has no
        // effect on the result.
        foreach (var hub in Expected.Keys) data.Add(hub);
        return data;
    }

    /// <summary>
    /// The check works in both directions: an operation listed but absent from the hub fails, and
    /// so does a public one that the hub has but the table lacks. A new event therefore needs its
    /// entries here in the same change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hubs))]
    public void Hub_offers_exactly_the_listed_operations(Type hub)
    {
        // Private and internal helpers are left out by the flags, so a hub may have them freely. A
        // public static property or event would show up, however, through its accessor methods.
        // Each method becomes one string: one taking an int and a bool ends in "(Int32,Boolean)",
        // and one without parameters ends in "()", because joining an empty list gives an empty
        // string. Overloads stay apart, since their parameter types differ.
        var actual = hub.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Select(m => $"{m.Name}({string.Join(",", m.GetParameters().Select(p => Describe(p.ParameterType)))})")
            .Order(StringComparer.Ordinal)
            .ToArray();

        // Reflection promises no particular order of methods, and the table is grouped by event
        // for reading, so both sides are sorted by the same ordinal rule before they are compared.
        // They are compared as arrays and not as sets, so an entry listed twice by mistake fails
        // as well. The lookup cannot miss, because the cases come from the keys of the same table.
        Assert.Equal(Expected[hub].Order(StringComparer.Ordinal).ToArray(), actual);
        // The runtime has no flag for a static class; C# marks one as both abstract and sealed, a
        // pair it does not allow on an ordinary class. Testing both together therefore tells a
        // static hub from one that is merely abstract or merely sealed.
        Assert.True(hub.IsAbstract && hub.IsSealed, $"{hub.Name} should be a static class");
    }

    /// <summary>
    /// The whole namespace is compared, so a hub moved from veltrane.tambola.achievements up to
    /// veltrane.tambola fails even though one begins with the other. The rows are written out
    /// instead of taken from the table, which holds no namespaces and whose strings would not
    /// reveal such a move.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameEventManager), "veltrane.tambola")]
    [InlineData(typeof(ServerEventManager), "veltrane.tambola")]
    [InlineData(typeof(NetworkEventManager), "helper.network")]
    [InlineData(typeof(CloudEventManager), "helper.firebase")]
    [InlineData(typeof(PowerupEventManager), "veltrane.tambola")]
    [InlineData(typeof(AchievementEventManager), "veltrane.tambola.achievements")]
    [InlineData(typeof(AnimationEventManager), "veltrane.tambola")]
    [InlineData(typeof(AdsEventManager), "helper.ads")]
    [InlineData(typeof(FacebookEventManager), "helper.fb")]
    [InlineData(typeof(NotificationEventManager), "helper.notification")]
    public void Hub_lives_in_its_namespace(Type hub, string ns) => Assert.Equal(ns, hub.Namespace);

    /// <summary>
    /// Writes a type the way the table does, calling itself for type arguments. For
    /// Action&lt;List&lt;Ticket&gt;&gt; the outer call yields "Action", the call for its argument
    /// yields "List&lt;Ticket&gt;", which in turn needed "Ticket", and the parts join to
    /// "Action&lt;List&lt;Ticket&gt;&gt;". Namespaces are dropped at every level, so two types with
    /// the same short name look alike: swapping one Vector2 or Image for another of that name would
    /// not be noticed.
    /// </summary>
    private static string Describe(Type type)
    {
        // Ends the recursion. The plain Action without arguments also leaves here, since it is not
        // generic, and is written "Action" with no angle brackets.
        if (!type.IsGenericType) return type.Name;
        // The runtime name of a generic type ends in a back quote and the number of its type
        // arguments, as in Action`2, so the cut at the quote leaves "Action". The check above
        // matters for this: a name without the quote gives index -1, and the slice would throw.
        var name = type.Name[..type.Name.IndexOf('`')];
        // The comma has no space after it, as in the table, so Dictionary<String,Int32> matches;
        // changing the separator here would break each entry with more than one type argument.
        return $"{name}<{string.Join(",", type.GetGenericArguments().Select(Describe))}>";
    }
}
