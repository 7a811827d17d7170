using System.Globalization;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>Spends gems on a shop entry: compared as priced, charged truncated, credits and powerups paid, saved once.</summary>
public static class GemPurchase
{
    public const string CURRENCY = "currency_gems";
    public const string CREDITS_ITEM = "purchased_credits";
    public const string POWERUPS_ITEM = "purchased_powerups";

    /// <summary>Buys <paramref name="item"/> when the gems suffice; false (and nothing changed) when they do not.</summary>
    public static bool Buy(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var profile = PlayerProfile.Instance;
        if (item.Price > profile.Gems) return false;
        profile.UpdateGems(-(int)item.Price);
        var price = item.Price.ToString(CultureInfo.InvariantCulture);
        if (item.BingoCredits > 0)
        {
            CloudEventManager.TriggerLogPurchaseEvent(CURRENCY, price, CREDITS_ITEM, profile.LogStats());
            profile.UpdateBingoCredits(item.BingoCredits);
        }

        if (item.HasPowerups)
        {
            CloudEventManager.TriggerLogPurchaseEvent(CURRENCY, price, POWERUPS_ITEM, profile.LogStats());
            profile.UpdatePowerup(item.Powerups);
        }

        profile.SaveUserData();
        GameEventManager.TriggerUpdateProfileEvent();
        return true;
    }
}
