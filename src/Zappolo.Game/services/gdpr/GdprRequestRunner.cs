using Zappolo.Platform;

namespace Vorlo.Gdpr
{
    /// <summary>The empty component on the persistent object that runs the GDPR web request's routine.</summary>
    public class GdprRequestRunner : Behaviour { }
}
