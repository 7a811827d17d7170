/*
 * Checks that the newest save record agrees with the live profile whenever credits or powerups
 * change hands. One test plays a match to its end and compares the two at each payout
 * announcement; the other clicks a ticket purchase with and without a seat to be had. Both read
 * the records that the base class collects, so StartPlayer has to run before anything is compared.
 */
using System.Numerics;
using engine;
using veltrane.tambola;

namespace Game.Tests.Rewards;

/// <summary>Credits and powerups reach the save as they change hands, so a kill at any moment keeps what the player saw.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class MoneySavedTests : GameOverTestBase
{
    /// <summary>
    /// Deserializes the newest record again on each read, so it must be read after the change under
    /// test and needs at least one save to exist.
    /// </summary>
    private UserData LastSave => UserDataJson.Deserialize(SavedRecords[^1]);

    [Fact]
    public void Every_credit_and_powerup_payout_is_saved_as_it_is_announced()
    {
        StartPlayer();
        Bought(TicketMode.NORMAL);
        Bingo(1);
        // Gift boxes, together with the bingo and the double win, give the end of the match
        // several credit and powerup payouts to announce.
        for (var i = 0; i < 4; i++)
        {
            Fired(PowerupType.GiftBox);
        }

        Fired(PowerupType.DoubleWin);
        var unsaved = new List<string>();
        var payouts = 0;
        // Added after the screen's own listener: at each announcement the payout has been made, as a kill -9 right then would find it.
        GameEventManager.AddEndRewardCollectItemEvent((type, _, _, _) =>
        {
            if (type is EndRewardCollectType.BingoCredit or EndRewardCollectType.Powerup)
            {
                payouts++;
                var saved = LastSave;
                // Compares credits and the powerup total as a pair; mismatches are collected, so a
                // failure lists them all instead of stopping at the first.
                if ((saved.BingoCredit, saved.Powerups!.Sum()) != (Profile.BingoCredit, Profile.TotalPowerups()))
                {
                    unsaved.Add($"{type}: saved {saved.BingoCredit}/{saved.Powerups!.Sum()}, owned {Profile.BingoCredit}/{Profile.TotalPowerups()}");
                }
            }
        });

        Assert.True(EndMatch(seconds: 120));

        // Without this floor the empty mismatch list would also pass when nothing had been paid
        // out.
        Assert.True(payouts >= 5, $"only {payouts} payouts");
        Assert.Empty(unsaved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_is_charged_and_saved_only_when_it_can_reach_a_seat(bool seated)
    {
        StartPlayer();
        // The last argument answers whether a purchase can reach a seat, and it is the only thing
        // that differs between the two cases.
        var lobby = LobbyRegion.Build(Ui(), 10, ["Tip."], () => seated);
        var requests = new List<(int, TicketMode)>();
        ServerEventManager.AddTicketRequestEvent((count, mode) => requests.Add((count, mode)));
        Host.Step();
        PlayerState(veltrane.tambola.PlayerState.Ready);
        Host.Step();
        // Credits and the save count are read once the lobby is ready, so any later difference
        // comes from the click.
        var credits = Profile.BingoCredit;
        var saves = SavedRecords.Count;
        var shop = lobby.Shop!;

        shop.ticketsParent.Single(b => b.ticketCount == 3).OnClick();

        if (seated)
        {
            Assert.Equal([(3, TicketMode.NORMAL)], requests);
            // Three tickets cost 30 credits, and the next line expects the same balance in the
            // save.
            Assert.Equal(credits - 30, Profile.BingoCredit);
            Assert.Equal(credits - 30, LastSave.BingoCredit);
            Assert.False(shop.noticeTransform!.ActiveSelf);
        }
        else
        {
            Assert.Empty(requests);
            Assert.Equal(credits, Profile.BingoCredit);
            // A refused purchase must not write a record at all, not even one with an unchanged
            // balance.
            Assert.Equal(saves, SavedRecords.Count);
            Assert.True(shop.noticeTransform!.ActiveSelf);
            Assert.Equal(TicketShop.CANNOT_JOIN_TEXT, shop.labelNotice!.Value);
            // A tenth of a second past the notice time is enough for the notice to hide and the
            // buy button to work again.
            Host.RunSeconds(TicketShop.NOTICE_SECONDS + 0.1);
            Assert.False(shop.noticeTransform.ActiveSelf);
            Assert.True(shop.ticketsParent[0].BuyButton!.Interactable);
        }
    }

    private GameObject Ui()
    {
        var node = new GameObject("Lobby", Root);
        node.Transform.Size = new Vector2(1400f, 950f);
        return node;
    }
}
