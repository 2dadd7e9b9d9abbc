using System;

namespace Zappolo
{
    /// <summary>
    /// The game service's own sign-in sheet as the game may see it: whether one is open and how to cancel
    /// it (a cancelled sheet is a failed sign-in). The service fills both in when it is installed; the
    /// self-playing game uses them so that a sign-in asked for at start or at a run's end never holds it up.
    /// Cleared with every engine.
    /// </summary>
    public static class SignInPrompt
    {
        [Zappolo.Platform.LiveInstance] public static Func<bool> isOpen;
        [Zappolo.Platform.LiveInstance] public static Action cancel;

        /// <summary>A sign-in sheet is up.</summary>
        public static bool IsOpen => isOpen != null && isOpen();

        /// <summary>Cancels the open sheet, if any.</summary>
        public static void Cancel()
        {
            if (IsOpen) cancel?.Invoke();
        }
    }
}
