/*
 * Checks that ten event hubs, each a static class with add, remove and trigger calls, treat their
 * listeners alike. A table wraps one event per hub in untyped delegates, and a single theory runs
 * the same scenario on each row, comparing the text its listeners record. Three further tests use
 * one hub directly for finer points: which listener a removal matches, what a nested trigger does,
 * and whether triggering allocates. Listener lists are static, so what one step leaves registered
 * is still there for the next, and the order of adds and removes within a test matters.
 */
using System.Numerics;
using helper.ads;
using helper.fb;
using helper.firebase;
using helper.network;
using helper.notification;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Hubs;

[Collection(StaticStateCollection.Name)]
public sealed class HubRuleSetTests : StaticStateReset
{
    /// <summary>One event of a hub, seen through untyped adapters so one scenario runs against every hub.</summary>
    public sealed record HubCase(
        string Name,
        Func<Action<string>, Delegate> Listener,
        Action<Delegate> Add,
        Action<Delegate> Remove,
        Action Trigger,
        string Payload)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the delegates too, so that a
        /// case is identified by its hub and event alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// In each row the delegate type made by the listener factory must be the one that add and
    /// remove cast to, or the cast throws. The sink joins the arguments without separators, and the
    /// payload is that text for the values the trigger passes: strike request 2, "G", 52, true
    /// becomes "2G52True". A new hub joins the shared scenario by gaining a row here.
    /// </summary>
    private static readonly HubCase[] Cases =
    [
        new("GameEventManager.PlayerStateChange",
            sink => (Action<PlayerState>)(s => sink($"{s}")),
            d => GameEventManager.AddPlayerStateChangeEvent((Action<PlayerState>)d),
            d => GameEventManager.RemovePlayerStateChangeEvent((Action<PlayerState>)d),
            () => GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove),
            "NoMoreMove"),
        new("ServerEventManager.StrikeRequest",
            sink => (Action<int, string, int, bool>)((i, s, n, r) => sink($"{i}{s}{n}{r}")),
            d => ServerEventManager.AddStrikeRequestEvent((Action<int, string, int, bool>)d),
            d => ServerEventManager.RemoveStrikeRequestEvent((Action<int, string, int, bool>)d),
            () => ServerEventManager.TriggerStrikeRequestEvent(2, "G", 52, true),
            "2G52True"),
        new("NetworkEventManager.InternetStatusUpdate",
            sink => (Action<bool>)(a => sink($"{a}")),
            d => NetworkEventManager.AddInternetStatusUpdateEvent((Action<bool>)d),
            d => NetworkEventManager.RemoveInternetStatusUpdateEvent((Action<bool>)d),
            () => NetworkEventManager.TriggerInternetStatusUpdateEvent(true),
            "True"),
        new("CloudEventManager.UpdateUser",
            sink => (Action<string, string>)((id, json) => sink(id + json)),
            d => CloudEventManager.AddUpdateUserEvent((Action<string, string>)d),
            d => CloudEventManager.RemoveUpdateUserEvent((Action<string, string>)d),
            () => CloudEventManager.TriggerUpadeUserEvent("u1", "{}"),
            "u1{}"),
        new("PowerupEventManager.StateChange",
            sink => (Action<PowerupState, PowerupType, object?>)((s, t, o) => sink($"{s}{t}{o}")),
            d => PowerupEventManager.AddStateChangeEvent((Action<PowerupState, PowerupType, object?>)d),
            d => PowerupEventManager.RemoveStateChangeEvent((Action<PowerupState, PowerupType, object?>)d),
            () => PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.GiftBox, true),
            "FilledGiftBoxTrue"),
        new("AchievementEventManager.MissionCompleted",
            sink => (Action<MissionType, int>)((m, c) => sink($"{m}{c}")),
            d => AchievementEventManager.AddMissionCompletedEvent((Action<MissionType, int>)d),
            d => AchievementEventManager.RemoveMissionCompletedEvent((Action<MissionType, int>)d),
            () => AchievementEventManager.TriggerMissionCompletedEvent(MissionType.QUEST, 3),
            "QUEST3"),
        new("AnimationEventManager.ShowAnimation",
            sink => (Action<AnimationType, Vector2>)((t, p) => sink($"{t}{p.X}")),
            d => AnimationEventManager.AddShowAnimationEvent((Action<AnimationType, Vector2>)d),
            d => AnimationEventManager.RemoveShowAnimationEvent((Action<AnimationType, Vector2>)d),
            () => AnimationEventManager.TriggerShowAnimationEvent(AnimationType.DAUB, new Vector2(7, 1)),
            "DAUB7"),
        new("AdsEventManager.Ads",
            sink => (Action<AdsPlacementType, AdsEventType>)((p, e) => sink($"{p}{e}")),
            d => AdsEventManager.AddAdsEvent((Action<AdsPlacementType, AdsEventType>)d),
            d => AdsEventManager.RemoveAdsEvent((Action<AdsPlacementType, AdsEventType>)d),
            () => AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.RewardEarned),
            "SpinWheelRewardEarned"),
        new("FacebookEventManager.LoginResult",
            sink => (Action<bool, FBUser>)((ok, u) => sink($"{ok}{u.Name}{u.Id}")),
            d => FacebookEventManager.AddLoginResultEvent((Action<bool, FBUser>)d),
            d => FacebookEventManager.RemoveLoginResultEvent((Action<bool, FBUser>)d),
            () => FacebookEventManager.TriggerLoginResultEvent(true, new FBUser("Ann", "42")),
            "TrueAnn42"),
        new("NotificationEventManager.Notification",
            sink => (Action<LocalNotificationType>)(n => sink($"{n}")),
            d => NotificationEventManager.AddNotificationEvent((Action<LocalNotificationType>)d),
            d => NotificationEventManager.RemoveNotificationEvent((Action<LocalNotificationType>)d),
            () => NotificationEventManager.TriggerNotificationEvent(LocalNotificationType.SpinWheel),
            "SpinWheel"),
    ];

    /// <summary>
    /// Has to be public and static because the theory looks it up by name; the table itself can
    /// stay private.
    /// </summary>
    public static TheoryData<HubCase> AllHubs()
    {
        var data = new TheoryData<HubCase>();
        foreach (var c in Cases) data.Add(c);
        return data;
    }

    /// <summary>
    /// Runs as one long scenario on a single hub. Each stage removes the listeners it added before
    /// the next begins, because a leftover would show up in the following exact comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllHubs))]
    public void Every_hub_follows_the_shared_listener_rules(HubCase hub)
    {
        var calls = new List<string>();
        // Each call builds a new closure, so two results are never equal as delegates. The caller
        // must keep the returned delegate in order to remove it later.
        Delegate Named(string id) => hub.Listener(payload => calls.Add(id + ":" + payload));
        // Clears before triggering, so a result covers one trigger only, and returns a copy
        // because the shared list is cleared again on the next call.
        List<string> Fire()
        {
            calls.Clear();
            hub.Trigger();
            return [.. calls];
        }
        var p = hub.Payload;

        // No listener: nothing happens.
        Assert.Empty(Fire());

        // Order of addition; a duplicate is called twice and needs two removals.
        var a = Named("a");
        var b = Named("b");
        hub.Add(a);
        hub.Add(b);
        hub.Add(a);
        Assert.Equal([$"a:{p}", $"b:{p}", $"a:{p}"], Fire());
        // From a, b, a the last a goes, leaving a, b. Taking the first one instead would leave b,
        // a and fail the next comparison.
        hub.Remove(a);
        Assert.Equal([$"a:{p}", $"b:{p}"], Fire());
        hub.Remove(a);
        Assert.Equal([$"b:{p}"], Fire());
        // Both occurrences of a are gone by now, so this removal finds nothing and must leave b in
        // place without throwing.
        hub.Remove(a);
        Assert.Equal([$"b:{p}"], Fire());
        hub.Remove(b);
        Assert.Empty(Fire());

        // A listener that removes itself is still called in the running trigger; one added meanwhile waits for the next.
        Delegate? once = null;
        var late = Named("late");
        // The variable is declared before the lambda because the body refers to its own delegate.
        // It is assigned by the time the hub can call it, which is why the null-forgiving mark
        // holds.
        once = hub.Listener(payload =>
        {
            calls.Add("once:" + payload);
            hub.Remove(once!);
            hub.Add(late);
        });
        var after = Named("after");
        hub.Add(once);
        hub.Add(after);
        // The running trigger works through once, after, although the list has already become
        // after, late. The second trigger then sees the changed list, and late appears a single
        // time because once ran only once.
        Assert.Equal([$"once:{p}", $"after:{p}"], Fire());
        Assert.Equal([$"after:{p}", $"late:{p}"], Fire());
        hub.Remove(after);
        hub.Remove(late);

        // A failing listener ends the trigger and its failure reaches the raiser.
        var failing = hub.Listener(_ => throw new InvalidOperationException("listener failed"));
        var behind = Named("behind");
        hub.Add(failing);
        hub.Add(behind);
        // The trigger below is called directly rather than through the helper, so the record of
        // the previous stage must be cleared by hand.
        calls.Clear();
        var error = Assert.Throws<InvalidOperationException>(hub.Trigger);
        Assert.Equal("listener failed", error.Message);
        // The failing listener was added first, so an empty record shows that the one behind it
        // was not reached.
        Assert.Empty(calls);
        // With the failing listener gone the next trigger reaches the one behind it, so the
        // exception did not damage the list.
        hub.Remove(failing);
        Assert.Equal([$"behind:{p}"], Fire());
    }

    /// <summary>
    /// Supplies an instance method as listener, so the delegate's target is the cell. Two cells
    /// share the method but differ as targets, which makes their delegates unequal.
    /// </summary>
    private sealed class Cell(List<string> log, string name)
    {
        public void OnState(PlayerState state) => log.Add(name + state);
    }

    [Fact]
    public void Remove_finds_an_equal_listener_and_takes_its_most_recent_occurrence()
    {
        var log = new List<string>();
        var first = new Cell(log, "first:");
        var second = new Cell(log, "second:");
        // Method groups make a new delegate each time; equality is by target and method.
        GameEventManager.AddPlayerStateChangeEvent(first.OnState);
        GameEventManager.AddPlayerStateChangeEvent(second.OnState);
        GameEventManager.AddPlayerStateChangeEvent(first.OnState);

        // The list is first, second, first, and the delegate passed here is equal to both outer
        // entries. Dropping the later one leaves first, second, the order asserted at the end.
        GameEventManager.RemovePlayerStateChangeEvent(first.OnState);
        // Same method and same log but a different target, so nothing matches and the list stays
        // as it is.
        GameEventManager.RemovePlayerStateChangeEvent(new Cell(log, "stranger:").OnState);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);

        Assert.Equal(["first:Ready", "second:Ready"], log);
    }

    [Fact]
    public void A_state_change_raised_inside_a_state_change_listener_reaches_everybody_before_the_outer_trigger_goes_on()
    {
        var log = new List<string>();
        // Raises the nested trigger only for Activate. The nested call arrives with Placed and
        // skips the branch, which ends the recursion after one level.
        PowerupEventManager.AddStateChangeEvent((state, type, obj) =>
        {
            log.Add($"first {state}");
            if (state == PowerupState.Activate) PowerupEventManager.TriggerStateChangeEvent(PowerupState.Placed, type, "effect");
        });
        PowerupEventManager.AddStateChangeEvent((state, type, obj) => log.Add($"second {state} {obj}"));

        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, PowerupType.DoubleDaub, null);

        // The nested Placed runs through both listeners before the second one hears of Activate,
        // so that listener sees the newer state first. The last entry ends in a space because the
        // outer trigger passed null as the object.
        Assert.Equal(["first Activate", "first Placed", "second Placed effect", "second Activate "], log);
    }

    /// <summary>
    /// Static so that the listener needs no captured state; the test must therefore reset it before
    /// counting.
    /// </summary>
    private static int staticCalls;

    /// <summary>
    /// Does nothing but increment, so any bytes measured in the test come from the hub and not from
    /// the listener.
    /// </summary>
    private static void CountCall(PlayerState _) => staticCalls++;

    [Fact]
    public void Triggering_an_unchanged_list_allocates_nothing()
    {
        staticCalls = 0;
        GameEventManager.AddPlayerStateChangeEvent(CountCall);
        GameEventManager.AddPlayerStateChangeEvent(CountCall);
        // These calls let one-time costs of the first triggers fall before the measurement starts.
        for (var i = 0; i < 100; i++) GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);

        // The counter covers the current thread only, so allocations made by other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two registrations times 100 warm-up and 10,000 measured triggers gives 20,200. It also
        // proves that the duplicate was called each time and that the loop did real work.
        Assert.Equal(20_200, staticCalls);
    }
}
