using engine;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>One buy button of the ticket shop: a ticket count, its price in the chosen mode, and the purchase.</summary>
public sealed class TicketBuyItem : Component
{
    /// <summary>The price of one normal ticket in bingo credits (the level's map sets it).</summary>
    public int TicketCost { get; set; }

    public int ticketCount { get; private set; }

    /// <summary>The price shown for <see cref="ticketCount"/> tickets in <see cref="ticketMode"/>: what is checked, charged and refunded.</summary>
    public int totalCost { get; private set; }

    public TicketMode ticketMode { get; private set; }

    public Button? BuyButton { get; set; }

    public Text? CountText { get; set; }

    public Text? BuyText { get; set; }

    /// <summary>Whether a purchase would reach a seat in the room now; unset where there is no server (the development scenes).</summary>
    public Func<bool>? CanJoin { get; set; }

    /// <summary>Tells the player the match cannot be joined right now.</summary>
    public Action? OnCannotJoin { get; set; }

    public override void OnEnable()
    {
        ticketCount = int.TryParse(GameObject.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var count) ? count : 0;
        UpdateTicketCost(ticketMode);
        if (CountText is not null) CountText.Value = NumberLabels.Of(ticketCount);
        BuyButton?.OnClick.AddListener(OnClick);
    }

    public override void OnDisable() => BuyButton?.OnClick.RemoveListener(OnClick);

    /// <summary>The price of the count in a mode: special modes cost the multiplier times more, rounded halves to even.</summary>
    public static int CostOf(int ticketCost, int count, TicketMode mode)
    {
        var cost = ticketCost * count;
        return mode == TicketMode.NORMAL ? cost : GameMath.RoundToInt(RemoteConfigData.OddEvenPriceMultiplier * cost);
    }

    public void UpdateTicketCost(TicketMode mode)
    {
        ticketMode = mode;
        totalCost = CostOf(TicketCost, ticketCount, mode);
        if (BuyText is not null) BuyText.Value = NumberLabels.Of(totalCost);
    }

    public void OnClick()
    {
        var profile = PlayerProfile.Instance;
        Log.Info($"Buy Ticket, cost: {totalCost}, avilable credits: {profile.BingoCredit}");
        if (CanJoin is not null && !CanJoin())
        {
            // A request that cannot reach a seat is dropped by the link: charging for it would lose the credits.
            Log.Info("Buy Ticket refused: not seated in the room");
            OnCannotJoin?.Invoke();
            return;
        }

        if (profile.BingoCredit < totalCost)
        {
            GameEventManager.TriggerPopupLaunchEvent(PopupType.Shop, 1);
            CloudEventManager.TriggerLogCustomEvent("open_shop_for_credits", profile.LogStats());
            return;
        }

        // The shown price, so a special mode is charged and refunded at what the player saw.
        SceneTransition.RefundAmount = totalCost;
        profile.UpdateBingoCredits(-totalCost);
        // Saved with the charge, so quitting or a crash mid-match cannot make the match free.
        profile.SaveUserData();
        GameEventManager.TriggerUpdateProfileEvent();
        SoundController.Instance?.PlaySfx(SoundCatalogue.TicketBuy);
        ServerEventManager.TriggerTicketRequestEvent(ticketCount, ticketMode);
    }
}
