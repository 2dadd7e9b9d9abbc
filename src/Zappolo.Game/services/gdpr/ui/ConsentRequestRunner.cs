using Zappolo.Platform;

namespace Vorlo.Gdpr.UI
{
    /// <summary>The empty component on the persistent object that runs a pending consent request.</summary>
    public class ConsentRequestRunner : Behaviour { }
}
