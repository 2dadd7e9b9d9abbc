namespace Zappolo.Standins
{
    /// <summary>
    /// What the sign-in sheet asks of the service that opened it. The sheet hands over the player's choice
    /// and waits; the service answers on the frame thread with <see cref="SignInSheet.Close"/> once the player
    /// is in (or the sign-in failed), or <see cref="SignInSheet.Refused"/> with a message the player can act on
    /// (a name taken meanwhile), which leaves the sheet asking again.
    /// </summary>
    public interface ISignInSheetService
    {
        /// <summary>The service's own name, drawn in the sheet's header.</summary>
        string ServiceName { get; }
        /// <summary>A returning player of the list signs in.</summary>
        void SheetChosePlayer(HallPlayer player);
        /// <summary>A new player's name, checked against the rules and the names of the list already.</summary>
        void SheetChoseNewName(string name);
        /// <summary>The sheet was cancelled or taken away: the sign-in failed.</summary>
        void SheetCancelled(SignInSheet from);
    }
}
