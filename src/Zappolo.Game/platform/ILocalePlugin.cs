namespace Zappolo
{
    /// <summary>The device's locale as the operating system reports it.</summary>
    public interface ILocalePlugin
    {
        /// <summary>The user-interface language: a language code, optionally with its region after "_" or "-" ("de", "pt_BR").</summary>
        string GetLanguageIdentifier();
    }
}
