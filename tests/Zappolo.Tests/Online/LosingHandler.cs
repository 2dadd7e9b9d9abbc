using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Tests.Online
{
    /// <summary>Passes requests on, but can lose the next score report's answer after the service has taken it, as a dropped connection would.</summary>
    public sealed class LosingHandler : DelegatingHandler
    {
        public volatile bool loseNextReportAnswer;
        public int reportsSent;

        public LosingHandler() : base(new SocketsHttpHandler { AllowAutoRedirect = false }) { }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage r = await base.SendAsync(request, cancellationToken);
            if (request.RequestUri.AbsolutePath == "/games/scores")
            {
                Interlocked.Increment(ref reportsSent);
                if (loseNextReportAnswer)
                {
                    loseNextReportAnswer = false;
                    r.Dispose();
                    throw new HttpRequestException("the connection dropped before the answer");
                }
            }
            return r;
        }
    }
}
