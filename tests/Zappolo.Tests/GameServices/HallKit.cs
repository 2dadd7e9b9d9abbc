/*
 * Sets up a booted headless host with an activated LocalGameServices, and wraps its callback
 * requests so that a test can write them as plain calls. Await carries the weight: Report, Load
 * and Rows go through it, so each of them also checks that the answer came once, later, and on
 * this thread. Signing in is different, since it needs the sheet: OpenSheet brings it up and
 * SignInNew types into it. Disposing the kit disposes the host, which frees the data directory for
 * another kit.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.GameServices
{
    /// <summary>A title screen with the Arcade Hall activated on a clock the test sets, and the few steps every test takes with it.</summary>
    internal sealed class HallKit : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly LocalGameServices hall;
        /// <summary>
        /// The service reads this field through a lambda at each use, so a test can change it at
        /// any time and the next request sees the new time.
        /// </summary>
        public DateTime now = new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

        public HallKit(TempDir dir, Action<HostOptions> options = null, Action<LocalGameServices> setup = null)
        {
            var o = new HostOptions { DataDirectory = dir.path };
            // Options are applied before the host is created from them.
            options?.Invoke(o);
            host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            hall = Assert.IsType<LocalGameServices>(GameServicesPlugin.Current);
            hall.clock = () => now;
            // The clock and the setup callback come before Activate, so the service is already
            // configured when it starts.
            setup?.Invoke(hall);
            hall.Activate();
        }

        public void Dispose() => host.Dispose();

        /// <summary>Calls an operation and waits for its answer, which must come after the call, on this thread, once.</summary>
        public T Await<T>(Action<Action<T>> call, double seconds = 10)
        {
            // The −1 values match no real thread or frame, so an answer that never came cannot
            // pass for a valid one.
            int calls = 0, answeredOnThread = -1, answeredInFrame = -1;
            T result = default;
            int askedFrame = Time.frameCount;
            call(v =>
            {
                calls++;
                result = v;
                answeredOnThread = Environment.CurrentManagedThreadId;
                answeredInFrame = Time.frameCount;
            });
            // Catches a service that answers inside the call, before any frame has passed.
            Assert.Equal(0, calls);
            Assert.True(ServicesTestKit.StepUntil(host, () => calls > 0, seconds), "no answer");
            // Five more frames give a second answer time to arrive, so the count of 1 below means
            // something.
            host.Step(5);
            Assert.Equal(1, calls);
            Assert.Equal(Environment.CurrentManagedThreadId, answeredOnThread);
            Assert.True(answeredInFrame > askedFrame, "answered in the frame that asked");
            return result;
        }

        public SignInSheet OpenSheet(List<bool> answers)
        {
            // The list may already hold older answers, so a new one is recognised by growth. If
            // the request is answered without a sheet, the wait ends too and null is returned.
            int before = answers.Count;
            hall.Authenticate(answers.Add);
            Assert.True(ServicesTestKit.StepUntil(host, () => SignInSheet.open != null || answers.Count > before), "no sheet");
            return SignInSheet.open;
        }

        /// <summary>Signs a new player in on the sheet, typing the name and pressing Enter.</summary>
        public void SignInNew(string name)
        {
            var answers = new List<bool>();
            Assert.NotNull(OpenSheet(answers));
            host.Type(name);
            // The typed text gets a frame to reach the sheet before Enter confirms it.
            host.Step();
            host.PressKey("Return");
            Assert.True(ServicesTestKit.StepUntil(host, () => answers.Count > 0));
            Assert.Equal(new[] { true }, answers);
            Assert.Equal(name, hall.LocalUserName);
        }

        public bool Report(long score, string board = "Scores") => Await<bool>(cb => hall.ReportScore(score, board, cb));

        public LeaderboardScoreData Load(LeaderboardTimeSpan span, string board = "Scores", int rows = 10)
            => Await<LeaderboardScoreData>(cb => hall.LoadScores(board, LeaderboardStart.TopScores, rows, LeaderboardCollection.Public, span, cb));

        /// <summary>"Name value" per entry, in order.</summary>
        public string Rows(LeaderboardScoreData data)
        {
            // Fails with the service's own error text instead of a null reference further down.
            Assert.True(data.Valid, data.Error);
            var ids = new string[data.Scores.Length];
            for (int i = 0; i < ids.Length; i++) ids[i] = data.Scores[i].userID;
            // Entries carry user ids but no names, so the names take a second request. LoadUsers
            // keeps the order asked, which lets index i pair a name with its score.
            IUserProfile[] users = Await<IUserProfile[]>(cb => hall.LoadUsers(ids, cb));
            var parts = new List<string>();
            for (int i = 0; i < ids.Length; i++)
            {
                // Ranks must run 1, 2, 3 without gaps or shared places, so this suits pages that
                // start at the top.
                Assert.Equal(i + 1, data.Scores[i].rank);
                parts.Add(users[i].userName + " " + data.Scores[i].value);
            }
            return string.Join(", ", parts);
        }
    }
}
