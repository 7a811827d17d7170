/*
 * Checks which fields of the static SceneTransition record survive Reset. The record is
 * process-wide, so the class runs in the non-parallel collection and its base class empties the
 * record around each test.
 */
using veltrane.tambola;

namespace Game.Tests.Shared;

[Collection(StaticStateCollection.Name)]
public sealed class SceneTransitionTests : StaticStateReset
{
    [Fact]
    public void Reset_clears_the_match_facts_but_keeps_the_pending_notification()
    {
        SceneTransition.NotificationType = LocalNotificationType.FreeCredits;
        // These five fields get values unlike their cleared ones, so one that Reset skipped would
        // fail.
        SceneTransition.InteruptionType = MatchInteruptionType.NETWORK_ERROR;
        SceneTransition.RefundAmount = 120;
        SceneTransition.IsEligibleForRefund = true;
        SceneTransition.IsUsingSecondaryIp = true;
        SceneTransition.IsFbLoginReload = true;

        SceneTransition.Reset();

        Assert.Equal(LocalNotificationType.FreeCredits, SceneTransition.NotificationType);
        Assert.Equal(MatchInteruptionType.NONE, SceneTransition.InteruptionType);
        Assert.Equal(0, SceneTransition.RefundAmount);
        Assert.False(SceneTransition.IsEligibleForRefund);
        Assert.False(SceneTransition.IsUsingSecondaryIp);
        Assert.False(SceneTransition.IsFbLoginReload);
    }
}
