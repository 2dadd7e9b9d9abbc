using System;
using System.Collections.Generic;

namespace Zappolo.Server
{
    /// <summary>The countries where the data-protection regulation applies: the EU's, the rest of the EEA, the United Kingdom and Switzerland.</summary>
    public static class GdprCountries
    {
        static readonly HashSet<string> Applicable = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        {
            // European Union
            "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
            "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
            // The rest of the European Economic Area
            "IS", "LI", "NO",
            // United Kingdom (also written UK) and Switzerland
            "GB", "UK", "CH",
            // Greece as the EU writes it
            "EL",
        };

        /// <summary>True for the countries above, and for an unknown country (null or empty): unknown is treated as applicable.</summary>
        public static bool AppliesTo(string country) => string.IsNullOrEmpty(country) || Applicable.Contains(country);
    }
}
