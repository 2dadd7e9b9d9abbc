namespace Zappolo.Standins
{
    /// <summary>The shape of an analytics key as the party issues it: 20 upper-case ASCII letters and digits.</summary>
    public static class AnalyticsKey
    {
        public const int Length = 20;

        public static bool IsWellFormed(string key)
        {
            if (key == null || key.Length != Length) return false;
            for (int i = 0; i < key.Length; i++)
            {
                char c = key[i];
                if (!((c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9'))) return false;
            }
            return true;
        }
    }
}
