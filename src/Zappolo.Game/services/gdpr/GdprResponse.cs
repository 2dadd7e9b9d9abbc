using System;
using Zappolo.Platform;

namespace Vorlo.Gdpr
{
    /// <summary>The GDPR web service's answer: a JSON object whose "isgdpr" tells whether GDPR applies; other fields are ignored.</summary>
    [Serializable]
    public class GdprResponse
    {
        /// <summary>GDPR applies to the requesting device; false when the answer does not say.</summary>
        public bool isgdpr;

        /// <summary>Reads an answer body; a body that is empty or not a JSON object is a <see cref="FormatException"/>.</summary>
        public static GdprResponse FromJson(string body)
        {
            if (string.IsNullOrWhiteSpace(body)) throw new FormatException("the isgdpr answer is empty");
            GdprResponse r = JsonReader.FromJson<GdprResponse>(body);
            if (r == null) throw new FormatException("the isgdpr answer is not a JSON object");
            return r;
        }
    }
}
