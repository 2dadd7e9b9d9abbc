using System;
using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>
    /// The online client's sign-in on the service's own sheet: the players who signed in on this machine are its
    /// list, a new player types a name; the service's refusal (a taken name) is the sheet's message and the
    /// sheet asks again; Cancel, or the sheet taken away, is a failed sign-in.
    /// </summary>
    public sealed class SheetSignInPrompt : ISignInPrompt, ISignInSheetService
    {
        SignInSheet sheet;
        Action<string> answer;
        // The sheet went while the service's answer to its name was on the way.
        bool gaveUp;

        public SheetSignInPrompt(string serviceName) { ServiceName = string.IsNullOrWhiteSpace(serviceName) ? LocalGameServices.Name : serviceName; }

        public string ServiceName { get; }

        /// <summary>The sheet this prompt has open, or null.</summary>
        public SignInSheet openSheet => sheet;

        public void Ask(IReadOnlyList<HallPlayer> players, string problem, Action<string> answer)
        {
            if (sheet != null && sheet.cancelRequested)
            {
                // Cancelled while the last name was on its way and refused: nothing more to ask.
                SignInSheet s = sheet;
                sheet = null;
                s.Close();
                answer(null);
                return;
            }
            this.answer = answer;
            if (sheet != null) { sheet.Refused(problem); return; }
            gaveUp = false;
            sheet = SignInSheetBuilder.Open(this, new List<HallPlayer>(players ?? Array.Empty<HallPlayer>()));
            sheet.firstMessage = problem;
        }

        public bool Finished(bool signedIn)
        {
            SignInSheet s = sheet;
            bool cancelled = gaveUp || (s != null && s.cancelRequested);
            sheet = null;
            answer = null;
            gaveUp = false;
            s?.Close();
            return !cancelled;
        }

        public void SheetChosePlayer(HallPlayer player) => Give(player.userName);

        public void SheetChoseNewName(string name) => Give(name);

        public void SheetCancelled(SignInSheet from)
        {
            if (!ReferenceEquals(sheet, from)) return;
            sheet = null;
            if (answer != null) Give(null);
            else gaveUp = true;
        }

        void Give(string name)
        {
            Action<string> a = answer;
            answer = null;
            a?.Invoke(name);
        }
    }
}
