using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The local store's price table ("config/store_prices.json"): per product a title, a description and
    /// a price per region (two-letter code, with "default" for every other region), each with its currency
    /// code, symbol and amount. The price string is the amount in the player's culture's currency format.
    /// </summary>
    public sealed class LocalStorePrices
    {
        public const string AssetName = "config/store_prices.json";

        sealed class Entry
        {
            public string title = "", description = "";
            public readonly Dictionary<string, (string currency, string symbol, decimal amount)> prices =
                new Dictionary<string, (string, string, decimal)>(StringComparer.OrdinalIgnoreCase);
        }

        readonly Dictionary<string, Entry> products = new Dictionary<string, Entry>(StringComparer.Ordinal);

        public static LocalStorePrices Load()
        {
            var table = new LocalStorePrices();
            string text = Resources.LoadText(AssetName);
            if (text != null) table.Parse(text);
            return table;
        }

        public static LocalStorePrices FromJson(string json)
        {
            var table = new LocalStorePrices();
            table.Parse(json);
            return table;
        }

        void Parse(string text)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(text);
                if (!doc.RootElement.TryGetProperty("products", out JsonElement list) || list.ValueKind != JsonValueKind.Object) return;
                foreach (JsonProperty p in list.EnumerateObject())
                {
                    var e = new Entry();
                    if (p.Value.TryGetProperty("title", out JsonElement t)) e.title = t.GetString() ?? "";
                    if (p.Value.TryGetProperty("description", out JsonElement d)) e.description = d.GetString() ?? "";
                    if (p.Value.TryGetProperty("prices", out JsonElement prices) && prices.ValueKind == JsonValueKind.Object)
                        foreach (JsonProperty r in prices.EnumerateObject())
                        {
                            string amountText = r.Value.TryGetProperty("amount", out JsonElement a) ? a.GetString() : null;
                            if (!decimal.TryParse(amountText, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal amount) || amount < 0)
                            {
                                Log.Warning(LocalStore.Tag + " The price of " + p.Name + " in " + r.Name + " is not an amount; the region is left out");
                                continue;
                            }
                            string currency = r.Value.TryGetProperty("currency", out JsonElement c) ? c.GetString() ?? "" : "";
                            string symbol = r.Value.TryGetProperty("symbol", out JsonElement s) ? s.GetString() ?? currency : currency;
                            e.prices[r.Name] = (currency, symbol, amount);
                        }
                    products[p.Name] = e;
                }
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException)
            {
                Log.Error(LocalStore.Tag + " The price table " + AssetName + " is damaged (" + e.Message + "); no product is on sale");
                products.Clear();
            }
        }

        /// <summary>Fills the product's texts and price for the locale ("de_DE"); false when the table has no price for it.</summary>
        public bool Describe(string productId, string localeId, StoreProductMetadata into)
        {
            if (!products.TryGetValue(productId ?? "", out Entry e)) return false;
            string id = (localeId ?? "").Replace('_', '-');
            int dash = id.IndexOf('-');
            string language = (dash > 0 ? id.Substring(0, dash) : id).ToLowerInvariant();
            string region = dash > 0 && dash < id.Length - 1 ? id.Substring(dash + 1) : "";
            if (!e.prices.TryGetValue(region, out var price) && !e.prices.TryGetValue("default", out price)) return false;
            into.localizedTitle = e.title;
            into.localizedDescription = e.description;
            into.localizedPrice = price.amount;
            into.isoCurrencyCode = price.currency;
            into.localizedPriceString = price.amount.ToString("C", FormatOf(language, price.symbol, price.amount));
            return true;
        }

        // The game runs without the system's culture data, so the currency conventions of the languages
        // it is played in are kept here: decimal and group separators and where the symbol stands.
        static NumberFormatInfo FormatOf(string language, string symbol, decimal amount)
        {
            char decimalSeparator = '.', groupSeparator = ',';
            int pattern = 0; // 0 "¤n", 2 "¤ n", 3 "n ¤"
            switch (language)
            {
                case "de": case "es": case "it": case "da": case "tr": decimalSeparator = ','; groupSeparator = '.'; pattern = 3; break;
                case "fr": case "sv": case "fi": case "nb": case "pl": case "cs": case "ru": decimalSeparator = ','; groupSeparator = '\u00a0'; pattern = 3; break;
                case "nl": case "pt": decimalSeparator = ','; groupSeparator = '.'; pattern = 2; break;
            }
            return new NumberFormatInfo
            {
                CurrencySymbol = symbol,
                CurrencyDecimalSeparator = decimalSeparator.ToString(),
                CurrencyGroupSeparator = groupSeparator.ToString(),
                CurrencyPositivePattern = pattern,
                // As many decimals as the table gives: "450" yen, "2.99" dollars.
                CurrencyDecimalDigits = (decimal.GetBits(amount)[3] >> 16) & 0xFF,
            };
        }
    }
}
