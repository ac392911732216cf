using Fletchwood.Progression;

namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public CurrencyShop currencyShop = new();

    /// <summary>The currency shop's offers, the prices a designer tunes, in board order.</summary>
    public sealed class CurrencyShop
    {
        /// <summary>Gold for a watched video, drawn from the first to the second number, both included.</summary>
        public int[] adGold = [200, 399];
        /// <summary>The gold page after its video offer: diamonds paid for gold.</summary>
        public ShopPurchase.GoldOffer[] goldOffers =
        [
            new() { diamonds = 1, gold = 1000 },
            new() { diamonds = 10, gold = 15000 },
            new() { diamonds = 100, gold = 200000 },
            new() { diamonds = 200, gold = 500000 },
            new() { diamonds = 500, gold = 1500000 },
        ];
        /// <summary>The item page: diamonds paid for a stack of combat items or spin tickets.</summary>
        public ShopPurchase.ItemOffer[] itemOffers =
        [
            new() { diamonds = 5, item = ShopPurchase.Pierce, amount = 20 },
            new() { diamonds = 10, item = ShopPurchase.Heal, amount = 10 },
            new() { diamonds = 20, item = ShopPurchase.BuffArrow, amount = 10 },
            new() { diamonds = 10, item = ShopPurchase.Shield, amount = 10 },
            new() { diamonds = 10, item = ShopPurchase.TicketSpin, amount = 8 },
        ];

        public string? FirstFault()
        {
            if (adGold is not [var low, var high] || low < 0 || high < low)
                return "currencyShop.adGold needs two numbers 0 ≤ low ≤ high.";
            if (goldOffers.Length != ShopPurchase.GoldOfferCount)
                return $"currencyShop.goldOffers needs {ShopPurchase.GoldOfferCount} offers, one for each diamond offer of the gold page; it has {goldOffers.Length}.";
            if (itemOffers.Length != ShopPurchase.ItemOfferCount)
                return $"currencyShop.itemOffers needs {ShopPurchase.ItemOfferCount} offers, one for each card of the item page; it has {itemOffers.Length}.";
            for (int i = 0; i < goldOffers.Length; i++)
                if (goldOffers[i] is not { diamonds: > 0, gold: > 0 })
                    return $"currencyShop.goldOffers[{i}] needs a positive diamonds and gold.";
            for (int i = 0; i < itemOffers.Length; i++)
            {
                var offer = itemOffers[i];
                if (offer is not { diamonds: > 0, amount: > 0 })
                    return $"currencyShop.itemOffers[{i}] needs a positive diamonds and amount.";
                if (!ShopPurchase.Items.Contains(offer.item))
                    return $"currencyShop.itemOffers[{i}].item \"{offer.item}\" is not one of {string.Join(", ", ShopPurchase.Items)}.";
            }
            return null;
        }
    }
}
