/*
 * Checks that a refund owed to the player outlives the process and is paid once. MatchMonitor
 * turns the static match events into a debt, and RefundLedger keeps it in the preferences file
 * until Pay adds it to the credit. The host writes to a temporary folder, so a second Preferences
 * object on the same file can play the part of a restarted game.
 */
using engine;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Server;

[Collection(StaticStateCollection.Name)]
public sealed class RefundLedgerTests : StaticStateReset
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no debt passes from one test to
    /// another through the disk.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("refund-").FullName;
    private readonly HeadlessHost host;
    private readonly MatchMonitor monitor;
    private int saves;

    public RefundLedgerTests()
    {
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder });
        PlayerProfile.Instance.IsTutorial = false;
        PlayerProfile.Instance.userData = new UserData { UserId = "u1" };
        PlayerProfile.Instance.BingoCredit = 100;
        CloudEventManager.AddUpdateUserEvent((_, _) => saves++);
        host.Scenes.Register("Map", _ => { });
        monitor = new GameObject("Monitor", host.Context).AddComponent<MatchMonitor>(m => m.HasInternet = () => true);
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
        // Deleted last, once the host that keeps its data there has been disposed.
        Directory.Delete(folder, recursive: true);
    }

    private static void Buy(int price)
    {
        SceneTransition.RefundAmount = price;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Waiting);
    }

    [Fact]
    public void A_player_who_leaves_before_the_seventh_ball_is_owed_the_price_on_disk_and_a_restart_still_pays_it_once()
    {
        Buy(60);
        // Goes up to and including the last refundable ball, the furthest point at which leaving
        // still earns the refund.
        for (var ball = 1; ball <= MatchMonitor.LAST_REFUNDABLE_BALL; ball++) ServerEventManager.TriggerBingoBallAppearEvent("B", ball);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
        Assert.True(saves >= 1, "the purchase reaches disk with the debt");

        // The process ends before the map's popup: a new run reads the same preferences file.
        var restarted = new Preferences(host.Context.Prefs.FilePath, host.Context.Log);
        // A new process starts without static state, so after these resets the 60 can only be read
        // from the file.
        SceneTransition.ResetForTests();
        RefundLedger.ResetForTests();
        Assert.Equal(60, RefundLedger.Owed(restarted));

        saves = 0;
        Assert.Equal(60, RefundLedger.Pay(restarted));
        Assert.Equal(0, RefundLedger.Pay(restarted));
        // The second Pay must add nothing: 100 + 60 = 160 with a single save.
        Assert.Equal((160, 1), (PlayerProfile.Instance.BingoCredit, saves));
        // Another fresh read of the file shows that the cleared debt was written to disk and not
        // just changed in memory.
        Assert.Equal(0, RefundLedger.Owed(new Preferences(restarted.FilePath, host.Context.Log)));
    }

    [Theory]
    [InlineData("seventh ball")]
    [InlineData("match over")]
    [InlineData("tutorial")]
    public void Nothing_is_owed_once_the_match_went_far_enough_or_in_the_tutorial(string why)
    {
        PlayerProfile.Instance.IsTutorial = why == "tutorial";
        Buy(60);
        if (why == "seventh ball")
        {
            // One ball more than the refundable part, which is what cancels the debt in this row.
            for (var ball = 1; ball <= MatchMonitor.LAST_REFUNDABLE_BALL + 1; ball++) ServerEventManager.TriggerBingoBallAppearEvent("B", ball);
        }
        else if (why == "match over")
        {
            GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
        }

        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);

        Assert.Equal(0, RefundLedger.Owed(host.Context.Prefs));
        Assert.Equal(0, RefundLedger.Pay(host.Context.Prefs));
        Assert.Equal(100, PlayerProfile.Instance.BingoCredit);
    }

    [Fact]
    public void An_earlier_unpaid_refund_is_kept_when_the_next_match_goes_past_its_refundable_part()
    {
        // The 40 stands for an older unpaid match. Ending the new match cancels only its own 60,
        // so the ledger must show 40 and neither 0 nor 100.
        host.Context.Prefs.SetInt(RefundLedger.PREF_REFUND_OWED, 40);
        Buy(60);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);

        Assert.Equal(40, RefundLedger.Owed(host.Context.Prefs));
    }
}
