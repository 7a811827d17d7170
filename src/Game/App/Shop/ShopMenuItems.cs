/*
 * Fills one shop tab with an item per ShopItem. Start instantiates the template under the holder
 * for each entry, Build writes the title, picture, price and button, and Content shows or hides
 * the four slots for credits and powerup tiers. Parts are found by child name, so the template
 * must use the names looked up here; most missing parts are skipped silently. A press goes to
 * ShopMenu.Buy, which handles payment.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;

namespace veltrane.tambola;

/// <summary>One tab's list of the shop: an item per entry, with its title, picture, contents and gem price; its button buys it.</summary>
public sealed class ShopMenuItems : Component
{
    public Prefab? itemTemplate;
    public GameObject? itemHolderTransform;
    public ShopItem[] shopItems = [];
    public PurchaseElement? bingoCredits;

    /// <summary>The pictures of the three powerup tiers.</summary>
    public PurchaseElement[] powerups = [];

    /// <summary>
    /// Read when a button is pressed, not when the item is built; while it is null a press does
    /// nothing.
    /// </summary>
    public ShopMenu? shop;

    public override void Start()
    {
        if (itemTemplate is null || itemHolderTransform is null) return;
        foreach (var entry in shopItems) Build(entry);
    }

    private void Build(ShopItem entry)
    {
        var item = Instantiate(itemTemplate!, itemHolderTransform);
        if (item.Find("Title")?.GetComponent<Text>() is { } title) title.Value = entry.Title;
        if (item.Find("Icon")?.GetComponent<Image>() is { } icon) icon.Sprite = entry.Icon;
        item.Find("BuyGems")?.SetActive(true);
        // Shows the price unrounded, with a dot for decimals in any locale: 50 gives "50" and 2.5
        // gives "2.5".
        if (item.Find("BuyGems/Text")?.GetComponent<Text>() is { } price) price.Value = string.Format(CultureInfo.InvariantCulture, "{0}", entry.Price);
        var button = item.Find("BuyGems")?.GetComponent<Button>() ?? item.GetComponent<Button>();
        button?.OnClick.AddListener(() => shop?.Buy(entry));
        Content(item, "Item1", entry.BingoCredits, bingoCredits);
        // Slot 1 holds the credits, so tier 0 goes to "Item2" and tier 2 to "Item4". A tier
        // missing from the entry counts as 0, and one without a picture is passed as null; both
        // hide the slot.
        for (var tier = 0; tier < 3; tier++)
        {
            Content(item, "Item" + (tier + 2), entry.Powerups.Length > tier ? entry.Powerups[tier] : 0, tier < powerups.Length ? powerups[tier] : null);
        }
    }

    private static void Content(GameObject item, string name, int amount, PurchaseElement? element)
    {
        var slot = item.Find("PurchaseItems/" + name);
        if (slot is null) return;
        // An entry with 500 credits and powerups [0, 2, 0] leaves just "Item1" and "Item3" active,
        // given that their pictures are set.
        slot.SetActive(amount > 0 && element is not null);
        if (amount <= 0 || element is null) return;
        if (slot.Find("Icon")?.GetComponent<Image>() is { } icon)
        {
            icon.Sprite = element.Icon;
            icon.Color = element.Tint;
            icon.Transform.LocalScale = new Vector2(element.IconScale, element.IconScale);
        }

        if (slot.Find("Text")?.GetComponent<Text>() is { } text) text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
