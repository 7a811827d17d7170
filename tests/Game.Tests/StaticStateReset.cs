using veltrane.tambola;

namespace Game.Tests;

/// <summary>Empties every static hub and the scene record; derive a test class from it so each test starts clean.</summary>
public abstract class StaticStateReset : IDisposable
{
    protected StaticStateReset() => ResetAll();

    public virtual void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    public static void ResetAll()
    {
        EventHub.ClearAll();
        SceneTransition.ResetForTests();
        RefundLedger.ResetForTests();
        RewardTargets.ResetForTests();
        // The profile subscribes once, when first used: forget it so the next test's profile listens to the fresh hubs.
        PlayerProfile.ResetForTests();
        helper.firebase.FirebaseController.ResetForTests();
        SaveProblem.ResetForTests();
        helper.firebase.FTUEventController.ResetForTests();
        helper.fb.FacebookAppEventController.ResetForTests();
        helper.fb.FacebookController.ResetForTests();
    }
}
