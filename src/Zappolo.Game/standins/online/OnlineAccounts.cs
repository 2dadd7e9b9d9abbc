using System;
using System.Collections.Generic;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The players who signed in on this machine to one online service: their ids and names in the
    /// preferences, their secret tokens (32 bytes, as eight ints) in the encrypted preferences. Each service
    /// address keeps its own accounts. Main thread.
    /// </summary>
    internal sealed class OnlineAccounts
    {
        const int TokenInts = 8;
        readonly string prefix;

        public OnlineAccounts(string baseUrl)
        {
            byte[] h = SHA256.HashData(Encoding.UTF8.GetBytes(baseUrl));
            prefix = "Online." + Convert.ToHexString(h, 0, 4) + ".";
        }

        /// <summary>The player who signed in last and did not sign out; 0: none.</summary>
        public long last
        {
            get => long.TryParse(Preferences.GetString(prefix + "Last", ""), NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : 0;
            set
            {
                Preferences.SetString(prefix + "Last", value == 0 ? "" : value.ToString(CultureInfo.InvariantCulture));
                Preferences.Save();
            }
        }

        public List<long> Ids()
        {
            var list = new List<long>();
            foreach (string part in Preferences.GetString(prefix + "Players", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && !list.Contains(id)) list.Add(id);
            return list;
        }

        public string Name(long id) => Preferences.GetString(prefix + "Name." + id.ToString(CultureInfo.InvariantCulture), "");

        /// <summary>The player of this name (compared without case) who has a token here, or 0.</summary>
        public long FindByName(string name)
        {
            string key = Key(name);
            foreach (long id in Ids()) if (Key(Name(id)) == key && Token(id) != null) return id;
            return 0;
        }

        public static string Key(string name) => (name ?? "").Trim().Normalize(NormalizationForm.FormC).ToUpperInvariant();

        public string Token(long id)
        {
            var bytes = new byte[TokenInts * 4];
            for (int i = 0; i < TokenInts; i++)
            {
                string k = TokenKey(id, i);
                if (!EncryptedPreferences.HasKey(k)) return null;
                BitConverter.TryWriteBytes(new Span<byte>(bytes, i * 4, 4), EncryptedPreferences.GetInt(k));
            }
            return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }

        /// <summary>Keeps a player's id, name and token; false when the token is not one the service issues.</summary>
        public bool Save(long id, string name, string token)
        {
            byte[] bytes;
            try { bytes = Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "="); }
            catch (FormatException) { return false; }
            if (bytes.Length != TokenInts * 4) return false;
            for (int i = 0; i < TokenInts; i++) EncryptedPreferences.SetInt(TokenKey(id, i), BitConverter.ToInt32(bytes, i * 4));
            Remember(id, name);
            return true;
        }

        public void Remember(long id, string name)
        {
            string ids = Preferences.GetString(prefix + "Players", "");
            if (!Ids().Contains(id)) Preferences.SetString(prefix + "Players", ids.Length == 0 ? id.ToString(CultureInfo.InvariantCulture) : ids + "," + id.ToString(CultureInfo.InvariantCulture));
            Preferences.SetString(prefix + "Name." + id.ToString(CultureInfo.InvariantCulture), name);
            Preferences.Save();
        }

        /// <summary>Forgets a token the service no longer knows.</summary>
        public void ForgetToken(long id)
        {
            for (int i = 0; i < TokenInts; i++) EncryptedPreferences.DeleteKey(TokenKey(id, i));
            Preferences.Save();
        }

        /// <summary>Every token kept here, by player id (for sending the reports that wait).</summary>
        public Dictionary<long, string> Tokens()
        {
            var d = new Dictionary<long, string>();
            foreach (long id in Ids()) if (Token(id) is string t) d[id] = t;
            return d;
        }

        string TokenKey(long id, int i) => prefix + "Token." + id.ToString(CultureInfo.InvariantCulture) + "." + i.ToString(CultureInfo.InvariantCulture);
    }
}
