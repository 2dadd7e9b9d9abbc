using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>The rules for a new player's display name on this machine, with the message the sign-in sheet shows.</summary>
    public static class HallNames
    {
        public const int MinLength = 3;
        public const int MaxLength = 16;

        /// <summary>Null when the name may be taken; otherwise why not, in words for the player.</summary>
        public static string Problem(string name, IReadOnlyList<string> taken)
        {
            name ??= "";
            if (name.Trim().Length == 0) return "Type a name for the new player";
            if (name[0] == ' ' || name[name.Length - 1] == ' ') return "A name cannot begin or end with a space";
            if (name.Length < MinLength) return "A name needs at least " + MinLength + " characters";
            if (name.Length > MaxLength) return "A name can have at most " + MaxLength + " characters";
            foreach (char c in name)
                if (!char.IsLetterOrDigit(c) && c != ' ' && c != '_' && c != '-' && c != '.')
                    return "Use only letters, digits, spaces and the marks _ - .";
            if (taken != null)
            {
                string key = Key(name);
                foreach (string t in taken)
                    if (t != null && Key(t) == key) return "\u201c" + t + "\u201d is already a player here: pick it from the list";
            }
            return null;
        }

        /// <summary>The form two names are compared in: the same name in any case is the same player.</summary>
        public static string Key(string name) => (name ?? "").ToUpperInvariant();
    }
}
