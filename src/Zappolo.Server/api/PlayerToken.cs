using System;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Zappolo.Server
{
    /// <summary>
    /// A player's secret: 32 random bytes, sent as "Authorization: Bearer …". The server keeps only its
    /// SHA-256, so a copy of the database signs nobody in.
    /// </summary>
    public static class PlayerToken
    {
        const int Bytes = 32;

        public static string Create() => Base64Url(RandomNumberGenerator.GetBytes(Bytes));

        public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

        /// <summary>The bearer token of a request; null when there is none, and "" when the header is there but is not a well-formed token.</summary>
        public static string FromRequest(HttpRequest request)
        {
            string header = request.Headers.Authorization;
            if (string.IsNullOrEmpty(header)) return null;
            const string prefix = "Bearer ";
            if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return "";
            string t = header.Substring(prefix.Length).Trim();
            if (t.Length != 43) return "";
            foreach (char c in t)
                if (!((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z') || (c >= '0' && c <= '9') || c == '-' || c == '_')) return "";
            return t;
        }

        static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
