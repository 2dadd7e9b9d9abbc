using System;

namespace Zappolo
{
    /// <summary>One button of the service tester: its caption and what a press does.</summary>
    public sealed class TesterAction
    {
        public readonly string caption;
        public readonly Action press;

        public TesterAction(string caption, Action press)
        {
            this.caption = caption ?? throw new ArgumentNullException(nameof(caption));
            this.press = press ?? throw new ArgumentNullException(nameof(press));
        }
    }
}
