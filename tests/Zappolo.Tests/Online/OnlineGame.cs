using System;
using System.Net.Http;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Online
{
    /// <summary>One run of the game on a data folder with the remote game-services client, driven frame by frame.</summary>
    public sealed class OnlineGame : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly RemoteGameServices client;

        public OnlineGame(string dataDir, string serviceUrl, ISignInPrompt prompt, HttpMessageHandler handler = null)
        {
            host = ServicesTestKit.Host(dataDir, startGdpr: false);
            host.Boot();
            client = new RemoteGameServices(serviceUrl, dataDir, prompt, handler);
        }

        /// <summary>Makes a call whose answer comes by callback, steps frames until it came, and checks it came once and on the frame thread.</summary>
        public T Call<T>(Action<Action<T>> call)
        {
            int calls = 0;
            T result = default;
            int mainThread = Environment.CurrentManagedThreadId;
            call(v =>
            {
                Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                calls++;
                result = v;
            });
            Assert.Equal(0, calls);
            Assert.True(ServicesTestKit.StepUntil(host, () => calls > 0 && client.inFlight == 0), "no answer came");
            host.Step(3);
            Assert.Equal(1, calls);
            return result;
        }

        public void Settle() => Assert.True(ServicesTestKit.StepUntil(host, () => client.inFlight == 0));

        public void Dispose()
        {
            Settle();
            client.Shutdown();
            Preferences.Save();
            host.Dispose();
        }
    }
}
