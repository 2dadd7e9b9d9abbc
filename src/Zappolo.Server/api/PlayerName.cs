using System.Globalization;
using System.Text;

namespace Zappolo.Server
{
    /// <summary>
    /// The rule for display names, the same as the game's own sign-in: 3 to 16 characters of letters, digits,
    /// spaces and "_", "-", "."; no space first or last. Names are unique without regard to case.
    /// </summary>
    public static class PlayerName
    {
        public const int MinLength = 3, MaxLength = 16;

        /// <summary>Why this name cannot be used, or null when it can.</summary>
        public static string Problem(string name)
        {
            if (name == null) return "A name is needed";
            foreach (char ch in name)
                if (char.IsControl(ch) || char.GetUnicodeCategory(ch) == UnicodeCategory.Format) return "A name cannot hold control characters";
            string n = name.Normalize(NormalizationForm.FormC);
            if (n.Length < MinLength || n.Length > MaxLength) return "A name has " + MinLength + " to " + MaxLength + " characters";
            if (n[0] == ' ' || n[n.Length - 1] == ' ') return "A name cannot start or end with a space";
            foreach (char ch in n)
                if (!char.IsLetterOrDigit(ch) && ch != ' ' && ch != '_' && ch != '-' && ch != '.') return "A name holds only letters, digits, spaces and _ - .";
            return null;
        }

        /// <summary>The name as it is stored (composed form).</summary>
        public static string Clean(string name) => name.Normalize(NormalizationForm.FormC);

        /// <summary>The form two names share when they differ only in case.</summary>
        public static string Key(string name) => name.Normalize(NormalizationForm.FormC).ToUpperInvariant();
    }
}
