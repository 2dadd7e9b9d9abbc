/*
 * Tests the event recorder through the files it leaves and the requests that a loopback collector
 * receives. Bench supplies a temporary folder, a host whose log can be searched for warnings, and
 * recorders over one folder; starting a second recorder on the same Bench stands for a restart of
 * the game. Logging hands events to a writer that works apart from the caller, so a test calls
 * endSession or WaitWritten before it relies on the files. Uploading lags behind as well, so those
 * tests wait on the collector's counts and on the recorder's acknowledged number.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class AnalyticsRecorderTests
    {
        /// <summary>
        /// Well-formed: ten upper-case letters and ten digits, 20 characters in all. The upload
        /// test also expects it as the API key of the requests.
        /// </summary>
        const string Key = "ABCDEFGHIJ0123456789";

        /// <summary>An engine for the log, a data folder, and a recorder over "analytics" in it.</summary>
        sealed class Bench : IDisposable
        {
            public readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            /// <summary>
            /// The folder's field initializer has run by now, so its path is ready for the host.
            /// </summary>
            public Bench() { host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null); }
            /// <summary>
            /// Only a path. Bench does not create the folder, which lets a test check that a
            /// refused session left none behind.
            /// </summary>
            public string folder => Path.Combine(dir.path, EventRecorderOptions.FolderName);

            public EventRecorderOptions Options(Action<EventRecorderOptions> set = null)
            {
                // Retries start at 0.05 and stop growing at 0.2 seconds, so tests with a failing
                // collector finish quickly. The caller's changes are applied afterwards and win.
                var o = new EventRecorderOptions { Folder = folder, FirstRetrySeconds = 0.05, MaxRetrySeconds = 0.2 };
                set?.Invoke(o);
                return o;
            }

            /// <summary>
            /// Makes a new recorder on every call but keeps the folder, so a second call picks up
            /// the log and the upload position of the first.
            /// </summary>
            public EventRecorder Start(Action<EventRecorderOptions> set = null)
            {
                var r = new EventRecorder(Options(set));
                r.startSession(Key, false);
                return r;
            }

            public void Dispose() { host.Dispose(); dir.Dispose(); }
        }

        /// <summary>Every line of the log, oldest file first.</summary>
        static List<JsonElement> ReadLog(string folder)
        {
            // The pattern with the hyphen leaves out the current file, which is added last because
            // it holds the newest events. Ordinal order of the names is taken as order of age.
            var files = Directory.GetFiles(folder, "events-*.jsonl").OrderBy(f => f, StringComparer.Ordinal).ToList();
            files.Add(Path.Combine(folder, EventLog.CurrentName));
            var lines = new List<JsonElement>();
            foreach (string f in files)
                if (File.Exists(f))
                    foreach (string l in File.ReadAllLines(f))
                        if (l.Length > 0) lines.Add(JsonDocument.Parse(l).RootElement.Clone());
            return lines;
        }

        /// <summary>
        /// GetString throws on a JSON number and ToDictionary throws on a repeated name, so this
        /// also checks that values are written as strings and that no name appears twice.
        /// </summary>
        static Dictionary<string, string> Params(JsonElement e) =>
            e.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());

        [Fact]
        public void Events_reach_the_log_with_session_id_time_and_parameters_copied_at_the_call()
        {
            using var b = new Bench();
            EventRecorder r = b.Start();
            // Three entries, emptied after the call below; the log must still hold all of them.
            var p = new Dictionary<string, string> { { "Score", "1234" }, { "Revived", "False" }, { "Score Rounded", "1200" } };
            DateTime before = DateTime.UtcNow.AddSeconds(-1);
            r.logEvent("Game ended", p);
            // The caller's map is its own again once the call returns.
            p["Score"] = "999";
            p.Clear();
            r.logEvent("Extra life earned", false);
            // The name holds a quote, a line break, a backslash and letters outside ASCII, and the
            // value a control character. The log is read line by line, so an unescaped line break
            // would split this event in two and spoil the count of three.
            r.logEvent("Say \"hi\"\n\\ çà", new Dictionary<string, string> { { "k\"", "v\u0001" } });
            // Ending the session comes before reading, so that the events still waiting are on the
            // disk.
            r.endSession();

            List<JsonElement> log = ReadLog(b.folder);
            Assert.Equal(3, log.Count);
            Assert.Equal(new[] { "Game ended", "Extra life earned", "Say \"hi\"\n\\ çà" }, log.Select(e => e.GetProperty("name").GetString()));
            // Numbering starts at 1 in a fresh folder and follows the order of the calls.
            Assert.Equal(new[] { 1L, 2L, 3L }, log.Select(e => e.GetProperty("seq").GetInt64()));
            Assert.All(log, e => Assert.Equal(r.session, e.GetProperty("session").GetString()));
            Assert.Equal(3, log.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
            Assert.Equal(new Dictionary<string, string> { { "Score", "1234" }, { "Revived", "False" }, { "Score Rounded", "1200" } }, Params(log[0]));
            Assert.Empty(Params(log[1]));
            Assert.Equal("v\u0001", Params(log[2])["k\""]);
            // RoundtripKind keeps the time as UTC, as the bounds are. One second of slack on
            // either side allows for rounding of the stored time.
            DateTime t = DateTime.Parse(log[0].GetProperty("time").GetString(), null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(1));
        }

        [Fact]
        public void Parameters_refilled_for_each_event_are_copied_at_the_call_numbers_as_their_decimal_text()
        {
            using var b = new Bench();
            EventRecorder r = b.Start();
            // One object is cleared and refilled for all the events, so an event that kept a
            // reference to it would show the values of a later one. The first event sets four
            // parameters although the object is made with 2.
            var p = new EventParameters(2);
            r.logEvent("Lost life", p.Clear().Set("Score", 1234).Set("Lives left", 2).Set("Revived", "False").Set("Score Rounded", 1200));
            // Fewer parameters the second time, and the widest numbers there are.
            r.logEvent("Lost life", p.Clear().Set("Score", long.MinValue).Set("Score Rounded", long.MaxValue));
            // Setting a name again replaces its value: one "Step" with "4" is expected, and not
            // two entries.
            r.logEvent("Tutorial step reached", p.Clear().Set("Step", "3").Set("Step", "4"));
            // Waits until the events so far are written, so the measurement starts with no
            // backlog.
            Assert.True(r.WaitWritten());
            // The counter covers the current thread alone, so what the writer allocates on its own
            // thread does not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) r.logEvent("Lost life", p.Clear().Set("Score", i).Set("Revived", "True"));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            r.endSession();

            List<JsonElement> log = ReadLog(b.folder);
            // 3 events before the measurement and 50 within it. The last one, at index 52, was
            // logged with i = 49.
            Assert.Equal(53, log.Count);
            Assert.Equal(new Dictionary<string, string> { { "Score", "1234" }, { "Lives left", "2" }, { "Revived", "False" }, { "Score Rounded", "1200" } }, Params(log[0]));
            Assert.Equal(new Dictionary<string, string> { { "Score", "-9223372036854775808" }, { "Score Rounded", "9223372036854775807" } }, Params(log[1]));
            Assert.Equal(new Dictionary<string, string> { { "Step", "4" } }, Params(log[2]));
            Assert.Equal(new Dictionary<string, string> { { "Score", "49" }, { "Revived", "True" } }, Params(log[52]));
            Assert.Equal(0, bytes);
        }

        /// <summary>
        /// The cases are null, empty, 19 characters, 21 characters, lower case, a hyphen, and an
        /// accented capital. The last has the right length and is an upper-case letter in Unicode,
        /// so it is refused only if the check is limited to A to Z.
        /// </summary>
        [Theory]
        [InlineData(null)]
        [InlineData("")]
        [InlineData("ABCDEFGHIJ012345678")]
        [InlineData("ABCDEFGHIJ01234567890")]
        [InlineData("abcdefghij0123456789")]
        [InlineData("ABCDEFGHIJ-123456789")]
        [InlineData("ABCDEFGHIJ012345678\u00C9")]
        public void A_malformed_key_is_refused_and_nothing_is_recorded(string key)
        {
            using var b = new Bench();
            // Made without Bench.Start, which would start the session with the good key.
            var r = new EventRecorder(b.Options());
            var e = Assert.Throws<ArgumentException>(() => r.startSession(key, false));
            Assert.Contains("20 upper-case letters and digits", e.Message);
            Assert.False(r.sessionStarted);
            // Logging and ending without a session must neither throw nor create the folder.
            r.logEvent("Game ended", false);
            r.endSession();
            Assert.False(Directory.Exists(b.folder));
        }

        /// <summary>
        /// Counts bytes allocated on the calling thread alone, for an event with a map and for one
        /// without parameters.
        /// </summary>
        [Fact]
        public void Recording_allocates_nothing_on_the_callers_thread()
        {
            using var b = new Bench();
            EventRecorder r = b.Start();
            var p = new Dictionary<string, string> { { "Score", "10" }, { "Lives left", "2" }, { "Revived", "False" }, { "Score Rounded", "0" } };
            // A first round warms up the calls; the measured one fits one bank even if the writer sleeps through it.
            for (int i = 0; i < 100; i++) r.logEvent("Lost life", p);
            // The warm-up events are written out first, so that the measured round starts with
            // empty buffers.
            Assert.True(r.WaitWritten());
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Two events in each of 200 rounds make 400; with the 100 of the warm-up the log must
            // hold 500, so none was dropped to keep the allocation at zero.
            for (int i = 0; i < 200; i++)
            {
                r.logEvent("Lost life", p);
                r.logEvent("Extra life earned", false);
            }
            // Taken before endSession, whose own allocations are not part of the promise.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            r.endSession();
            Assert.Equal(0, bytes);
            Assert.Equal(100 + 400, ReadLog(b.folder).Count);
        }

        [Fact]
        public void A_full_log_drops_its_oldest_file_with_one_warning()
        {
            using var b = new Bench();
            // Three files of 1000 bytes hold at most 3000 bytes, too little for 60 events with
            // their ids, sessions and times, so old files have to go.
            EventRecorder r = b.Start(o => { o.MaxFileBytes = 1000; o.MaxFiles = 3; });
            for (int i = 1; i <= 60; i++) r.logEvent("Lost life", new Dictionary<string, string> { { "Score", i.ToString() } });
            r.endSession();

            // This pattern has no hyphen and so matches the current file too: the limit of three
            // includes it.
            Assert.Equal(3, Directory.GetFiles(b.folder, "events*.jsonl").Length);
            // The lower bound of 1 rules out an empty file, the upper one a file that grew past
            // its limit before the next was begun.
            Assert.All(Directory.GetFiles(b.folder, "events*.jsonl"), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
            List<JsonElement> log = ReadLog(b.folder);
            long[] seqs = log.Select(e => e.GetProperty("seq").GetInt64()).ToArray();
            // The newest events are all there, in order, and the oldest are gone.
            Assert.Equal(60, seqs[^1]);
            // The numbers must run without a gap from the first that is left: if that were 41, the
            // list would have to be exactly 41 to 60. A hole would mean that something other than
            // the oldest events was lost.
            Assert.Equal(Enumerable.Range((int)seqs[0], seqs.Length).Select(x => (long)x), seqs);
            Assert.True(seqs[0] > 1);
            Assert.Equal("60", Params(log[^1])["Score"]);
            // One warning is expected for the whole run, however many files were dropped in it.
            Assert.Single(b.host.Log, l => l.StartsWith("Warning: [DrellAnalytics] The event log", StringComparison.Ordinal) && l.Contains("oldest events are dropped"));
        }

        [Fact]
        public void A_line_cut_short_by_a_crash_is_closed_off_and_numbering_goes_on()
        {
            using var b = new Bench();
            EventRecorder r = b.Start();
            r.logEvent("Tutorial started", false);
            r.endSession();
            // No line break follows the fragment, just as when the process dies in the middle of a
            // write.
            File.AppendAllText(Path.Combine(b.folder, EventLog.CurrentName), "{\"seq\":2,\"id\":\"cut");

            r = b.Start();
            r.logEvent("Tutorial completed", false);
            r.endSession();
            // Read as plain lines and not through ReadLog, which would throw on the fragment.
            string[] lines = File.ReadAllLines(Path.Combine(b.folder, EventLog.CurrentName));
            // The whole event, the fragment and the new event. Without a line break added at the
            // start, the new event would run on from the fragment and be lost with it.
            Assert.Equal(3, lines.Length);
            Assert.Equal("{\"seq\":2,\"id\":\"cut", lines[1]);
            JsonElement last = JsonDocument.Parse(lines[2]).RootElement;
            // The fragment does not count as an event, so the number after 1 is 2 again.
            Assert.Equal(2, last.GetProperty("seq").GetInt64());
            Assert.Equal("Tutorial completed", last.GetProperty("name").GetString());
        }

        [Fact]
        public void Every_event_reaches_the_collector_once_across_refusals_and_a_restart()
        {
            using var b = new Bench();
            using var c = new LoopbackCollector();
            var names = new List<string>();
            EventRecorder r = b.Start(o => o.CollectorUrl = c.url);
            for (int i = 0; i < 5; i++) { names.Add("first " + i); r.logEvent("first " + i, false); }
            // The first five have arrived before the collector starts refusing, so the two phases
            // stay apart.
            Assert.True(c.WaitFor(5));

            // The collector fails for a while: nothing sent in that time counts as delivered.
            c.refusing = true;
            for (int i = 0; i < 5; i++) { names.Add("refused " + i); r.logEvent("refused " + i, false); }
            // Two refusals show that the recorder tried again after the first one.
            Assert.True(SpinWait.SpinUntil(() => c.refused >= 2, 10000));
            // The session ends with five events undelivered; they have to survive in the folder
            // for the next start.
            r.endSession();

            // Next start: the unacknowledged events are still on the disk and go first.
            r = b.Start(o => o.CollectorUrl = c.url);
            for (int i = 0; i < 5; i++) { names.Add("second " + i); r.logEvent("second " + i, false); }
            // Gives the new session time to meet a refusal of its own. The two warnings counted at
            // the end depend on it.
            Thread.Sleep(100);
            c.refusing = false;
            Assert.True(c.WaitFor(15));
            // The collector has an event before the recorder has handled the reply, so the
            // acknowledged count needs a wait of its own.
            Assert.True(SpinWait.SpinUntil(() => r.acknowledged == 15, 10000));
            r.endSession();

            Assert.Equal(15, c.Count);
            // Fifteen events with fifteen different ids: nothing was delivered twice, not even the
            // five that were refused and sent again after the restart.
            Assert.Equal(15, c.Ids().Distinct().Count());
            List<JsonElement> got = c.Snapshot();
            // The order of arrival is the order of logging across both sessions, so the refused
            // events came before the second session's.
            Assert.Equal(names, got.Select(e => e.GetProperty("name").GetString()));
            Assert.All(c.apiKeys, k => Assert.Equal(Key, k));
            Assert.All(c.contentTypes, t => Assert.Equal("application/x-ndjson", t));
            // The position is kept on disk as the number of the last acknowledged event, which is
            // how a later start knows what is already delivered.
            Assert.Equal("{\"acked\":15}", File.ReadAllText(Path.Combine(b.folder, UploadCursor.FileName)).Trim());
            // One warning per run of failures (one in each session), not one per attempt.
            Assert.Equal(2, b.host.Log.Count(l => l.Contains("Sending events to the collector failed (HTTP 500)")));
        }

        [Fact]
        public void A_redirect_is_not_taken_for_an_acknowledgement()
        {
            using var b = new Bench();
            using var c = new LoopbackCollector { redirecting = true };
            EventRecorder r = b.Start(o => o.CollectorUrl = c.url);
            r.logEvent("Game ended", false);
            r.logEvent("Lost life", false);
            // The second post shows that the recorder came back with its events after the
            // redirect; had it taken the redirect as success, there would be nothing left to send.
            Assert.True(SpinWait.SpinUntil(() => c.posts >= 2, 10000));
            Assert.Equal(0, r.acknowledged);
            c.redirecting = false;
            // Once the collector answers normally, the same two events must get through without
            // being logged again.
            Assert.True(c.WaitFor(2));
            Assert.True(SpinWait.SpinUntil(() => r.acknowledged == 2, 10000));
            r.endSession();
        }

        [Fact]
        public void A_damaged_upload_position_is_set_aside_and_the_log_is_sent_again()
        {
            using var b = new Bench();
            // This session has no collector, so the three events exist only in the log.
            EventRecorder r = b.Start();
            for (int i = 0; i < 3; i++) r.logEvent("Lost life", false);
            r.endSession();
            string cursor = Path.Combine(b.folder, UploadCursor.FileName);
            // JSON that breaks off before its value, so no position can be read from it.
            File.WriteAllText(cursor, "{\"acked\":");

            using var c = new LoopbackCollector();
            r = b.Start(o => o.CollectorUrl = c.url);
            // With no usable position the upload starts again from the oldest event in the log.
            // The collector is new and so receives exactly three.
            Assert.True(c.WaitFor(3));
            Assert.True(SpinWait.SpinUntil(() => r.acknowledged == 3, 10000));
            r.endSession();
            Assert.Equal(3, c.Count);
            // The damaged file is kept under a new name and not deleted, so it can still be looked
            // at.
            Assert.Single(Directory.GetFiles(b.folder, UploadCursor.FileName + ".damaged-*"));
            Assert.Contains(b.host.Log, l => l.StartsWith("Error: [DrellAnalytics] The upload position", StringComparison.Ordinal) && l.Contains("moved aside"));
        }

        /// <summary>
        /// The delay doubles with each failure, starting from the base: 2 × 2^(failures − 1)
        /// seconds. Four failures give 2 × 8 = 16; seven would give 128 and are held at the cap of
        /// 120. The case of 1000 checks that a long run of failures still ends at the cap and does
        /// not overflow into a tiny or negative delay.
        /// </summary>
        [Theory]
        [InlineData(1, 2.0)]
        [InlineData(2, 4.0)]
        [InlineData(4, 16.0)]
        [InlineData(7, 120.0)]
        [InlineData(1000, 120.0)]
        public void Retries_back_off_to_a_cap(int failures, double seconds)
        {
            Assert.Equal(seconds, EventUploader.RetryDelay(failures, 2, 120));
        }
    }
}
