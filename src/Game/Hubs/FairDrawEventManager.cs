namespace veltrane.tambola;

/// <summary>The hub of the match's draw check: the server controller tells the game-over screen where it stands.</summary>
public static class FairDrawEventManager
{
    private static readonly EventHub hub = new(nameof(FairDrawEventManager));
    private static readonly EventListeners<Action<FairDrawVerdict>> fairDrawChecked = hub.Create<Action<FairDrawVerdict>>();

    // Only rooms that commit to a seed raise it: once at the commitment (pending), once at the reveal.
    public static void AddFairDrawCheckedEvent(Action<FairDrawVerdict> listener) => fairDrawChecked.Add(listener);

    public static void RemoveFairDrawCheckedEvent(Action<FairDrawVerdict> listener) => fairDrawChecked.Remove(listener);

    public static void TriggerFairDrawCheckedEvent(FairDrawVerdict verdict) => fairDrawChecked.Raise(verdict);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
