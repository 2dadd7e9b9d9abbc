using System;
using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>Asks the player for the display name to sign in with, and hears how that ended. Main thread.</summary>
    public interface ISignInPrompt
    {
        /// <summary>Asks for a name: one of <paramref name="players"/> (this machine's) or a new one; <c>answer(null)</c> is a cancel.</summary>
        /// <param name="problem">Why the last name would not do (the service's text), or null on the first ask.</param>
        void Ask(IReadOnlyList<HallPlayer> players, string problem, Action<string> answer);

        /// <summary>
        /// The sign-in with the last name given has ended; the prompt goes. False when the player gave up while
        /// the service's answer was on its way: then the sign-in does not count.
        /// </summary>
        bool Finished(bool signedIn);
    }
}
