namespace veltrane.tambola;

/// <summary>One gem-priced entry of the shop: its title and picture, the price in gems, and what it holds.</summary>
public sealed class ShopItem
{
    public string Title { get; set; } = string.Empty;

    /// <summary>The entry's picture, a sprite key under assets.</summary>
    public string Icon { get; set; } = string.Empty;

    /// <summary>The price in gems; a fraction needs the next whole gem but is charged truncated.</summary>
    public float Price { get; set; }

    public int BingoCredits { get; set; }

    /// <summary>Powerups by tier (common, medium, rare), paid as a tier array.</summary>
    public int[] Powerups { get; set; } = [0, 0, 0];

    public bool HasPowerups => Powerups.Any(n => n > 0);
}
