using System;

namespace Zappolo.Standins
{
    /// <summary>Asks the player for the display name to sign in with; <c>answer(null)</c> is a cancel. Main thread.</summary>
    public interface ISignInPrompt
    {
        /// <param name="problem">Why the last name was refused (the service's text), or null on the first ask.</param>
        void Ask(string problem, Action<string> answer);
    }
}
