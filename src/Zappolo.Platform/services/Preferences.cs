namespace Zappolo.Platform
{
    // Placeholder: replaced by the services' author.
    public static class Preferences
    {
        public static void Save() { }
    }
}
