using System;

namespace Vorlo
{
    /// <summary>An in-app product as the configuration lists it; every store call names it by <see cref="localIdentifier"/>.</summary>
    [Serializable]
    public class VorloProduct
    {
        public enum ProductType
        {
            Consumable = 0,
            Nonconsumable = 1,
            Subscription = 2,
        }

        public string localIdentifier;
        public ProductType productType;
        /// <summary>How many units one purchase grants.</summary>
        public int productQuantity;
        public string appleIdentifier;
        /// <summary>The product's id in Google Play (the stored field is spelled so).</summary>
        public string googleIdentifer;
    }
}
