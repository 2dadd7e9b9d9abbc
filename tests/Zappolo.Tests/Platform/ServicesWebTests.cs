/*
 * Tests `WebRequest` against a small real HTTP server on the loopback address, which can answer,
 * stall or stay silent. The network work goes on apart from the frames, and its outcome becomes
 * visible when a host step starts a frame, so a test must keep stepping to see a request end.
 * Timeouts run on wall time, which is why the stepping loop sleeps between frames. Handlers can be
 * attached after `Get`, since `completed` is raised from a later frame.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using Xunit;
using Zappolo.Platform;
using WebRequest = Zappolo.Platform.WebRequest;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ServicesWebTests
    {
        /// <summary>
        /// `NeverAnswers` accepts the connection and sends nothing, `StallsTheBody` sends a full
        /// head but just part of the promised body, and `Answers` sends a complete response.
        /// </summary>
        public enum ServerMode { NeverAnswers, StallsTheBody, Answers }

        /// <summary>A one-connection-at-a-time HTTP server on the loopback address, stopped on dispose.</summary>
        sealed class LocalServer : IDisposable
        {
            /// <summary>
            /// Port 0 lets the system choose a free port, which `url` reads back once the listener
            /// has started.
            /// </summary>
            readonly TcpListener listener = new TcpListener(IPAddress.Loopback, 0);
            /// <summary>
            /// Accepted connections are kept so that silent and stalled ones stay open until
            /// `Dispose` closes them. The server thread adds and the test thread closes, hence the
            /// lock.
            /// </summary>
            readonly List<TcpClient> clients = new List<TcpClient>();
            readonly Thread thread;
            readonly ServerMode mode;
            readonly int status;
            readonly string body;

            /// <summary>
            /// The fields are set before the thread that reads them starts, and the listener is
            /// already listening when the constructor returns, so a client can connect at once.
            /// </summary>
            public LocalServer(ServerMode mode, int status = 200, string body = "")
            {
                this.mode = mode;
                this.status = status;
                this.body = body;
                listener.Start();
                thread = new Thread(Serve) { IsBackground = true, Name = "test http server" };
                thread.Start();
            }

            public string url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/config.json";

            void Serve()
            {
                while (true)
                {
                    TcpClient c;
                    // `Dispose` stops the listener, which makes the blocked accept throw; that
                    // exception is the loop's way out.
                    try { c = listener.AcceptTcpClient(); }
                    catch (SocketException) { return; }
                    catch (ObjectDisposedException) { return; }
                    lock (clients) clients.Add(c);
                    if (mode == ServerMode.NeverAnswers) continue;
                    try
                    {
                        NetworkStream s = c.GetStream();
                        // A client that never finishes its request head holds up the thread for at
                        // most five seconds per read; the resulting `IOException` is swallowed
                        // below and the loop accepts the next connection.
                        s.ReadTimeout = 5000;
                        ReadRequestHead(s);
                        // The length sent must count bytes, not characters: "hello pizza ü" has 13
                        // characters but takes 14 bytes in UTF-8.
                        byte[] content = Encoding.UTF8.GetBytes(body);
                        if (mode == ServerMode.StallsTheBody)
                        {
                            // The head promises 1000 bytes and 16 follow, so the client has a
                            // status but waits for the rest of the body.
                            Send(s, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 1000\r\n\r\nfirst bytes only");
                            continue;
                        }
                        // The head goes out through the ASCII helper and the body as raw bytes,
                        // because ASCII encoding would turn "ü" into a question mark.
                        Send(s, "HTTP/1.1 " + status + " Whatever\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: "
                            + content.Length + "\r\nConnection: close\r\n\r\n");
                        s.Write(content, 0, content.Length);
                        c.Close();
                    }
                    catch (Exception e) when (e is SocketException || e is System.IO.IOException || e is ObjectDisposedException) { }
                }
            }

            /// <summary>
            /// Consumes the request up to the blank line that ends its head, or to the end of the
            /// stream. Closing a socket with unread input can reset the connection and lose the
            /// answer.
            /// </summary>
            static void ReadRequestHead(NetworkStream s)
            {
                var seen = new StringBuilder();
                while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    int b = s.ReadByte();
                    if (b < 0) return;
                    seen.Append((char)b);
                }
            }

            static void Send(NetworkStream s, string text)
            {
                byte[] b = Encoding.ASCII.GetBytes(text);
                s.Write(b, 0, b.Length);
                s.Flush();
            }

            /// <summary>
            /// The listener stops first so that no more connections are accepted, then the open
            /// ones are closed, which ends a pending read. The join is bounded, so a stuck thread
            /// cannot hang the test.
            /// </summary>
            public void Dispose()
            {
                listener.Stop();
                lock (clients) foreach (var c in clients) c.Close();
                thread.Join(2000);
            }
        }

        /// <summary>Steps frames (with a short sleep, since network time is wall time) until done or 10 s pass.</summary>
        static TimeSpan StepUntilDone(HeadlessHost host, WebRequest r)
        {
            // The ten-second limit makes a request that never ends fail the caller's assertions
            // instead of hanging the run.
            var clock = Stopwatch.StartNew();
            while (!r.isDone && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                host.Step();
                Thread.Sleep(5);
            }
            return clock.Elapsed;
        }

        [Theory]
        [InlineData(ServerMode.NeverAnswers, 0)]
        [InlineData(ServerMode.StallsTheBody, 200)]
        public void A_request_times_out_while_frames_keep_running(ServerMode mode, int code)
        {
            using var server = new LocalServer(mode);
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            int frameAtStart = Time.frameCount;
            var r = WebRequest.Get(server.url, 0.5f);
            int completions = 0;
            r.completed += _ => completions++;

            TimeSpan took = StepUntilDone(host, r);

            Assert.True(r.isDone);
            Assert.Equal(WebResult.Timeout, r.result);
            // The status is 0 when no head arrived and 200 when it did. In both cases the text
            // stays empty, so the 16 bytes received before the stall are not handed out.
            Assert.Equal(code, r.responseCode);
            Assert.Equal("", r.text);
            Assert.NotNull(r.error);
            // The lower bound leaves a little slack under the 0.5 s timeout, and the upper one
            // lies well below the ten seconds at which stepping gives up.
            Assert.InRange(took.TotalSeconds, 0.45, 5);
            Assert.True(Time.frameCount - frameAtStart > 10, "frames kept stepping while waiting");
            Assert.Equal(1, completions);
            // Further frames must not raise `completed` a second time.
            host.Step(3);
            Assert.Equal(1, completions);
        }

        [Theory]
        [InlineData(200, "hello pizza ü", WebResult.Success)]
        [InlineData(204, "", WebResult.Success)]
        [InlineData(404, "no such thing", WebResult.ProtocolError)]
        [InlineData(503, "busy", WebResult.ProtocolError)]
        public void An_answer_is_reported_with_its_status_and_body(int status, string body, WebResult expected)
        {
            using var server = new LocalServer(ServerMode.Answers, status, body);
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            var r = WebRequest.Get(server.url, 5f);
            WebRequest seen = null;
            r.completed += x => seen = x;

            StepUntilDone(host, r);

            Assert.Equal(expected, r.result);
            Assert.Equal(status, r.responseCode);
            Assert.Equal(body, r.text);
            // An error text is expected exactly when the result is not a success; a 404 or 503
            // still delivers its body.
            Assert.Equal(expected != WebResult.Success, r.error != null);
            Assert.Same(r, seen);
        }

        [Fact]
        public void The_outcome_is_published_only_at_a_frame_start()
        {
            using var server = new LocalServer(ServerMode.Answers, 200, "ok");
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            var r = WebRequest.Get(server.url, 5f);
            int completions = 0;
            r.completed += _ => completions++;

            // Waits for the network work without stepping the host, so the finished outcome exists
            // but no frame has published it. One step then has to reveal the result, the text and
            // the event together.
            var clock = Stopwatch.StartNew();
            while (!r.workFinished && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
            Assert.True(r.workFinished);
            Assert.False(r.isDone);
            Assert.Equal(WebResult.InProgress, r.result);
            Assert.Equal("", r.text);
            Assert.Equal(0, completions);

            host.Step();
            Assert.True(r.isDone);
            Assert.Equal("ok", r.text);
            Assert.Equal(1, completions);
        }

        [Theory]
        [InlineData("ftp://127.0.0.1/file")]
        [InlineData("file:///etc/passwd")]
        [InlineData("market://details?id=x")]
        [InlineData("not an address")]
        [InlineData("")]
        [InlineData(null)]
        public void Only_http_addresses_are_requested(string url)
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            var r = WebRequest.Get(url, 1f);
            int completions = 0;
            r.completed += _ => completions++;

            // A refused address is done at once, without a frame, yet the handler attached after
            // `Get` must still be called, once, during the following steps.
            Assert.True(r.isDone);
            Assert.Equal(WebResult.ConnectionError, r.result);
            host.Step(2);
            Assert.Equal(1, completions);
        }

        [Fact]
        public void An_aborted_request_is_cancelled_at_the_next_frame()
        {
            using var server = new LocalServer(ServerMode.NeverAnswers);
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            var r = WebRequest.Get(server.url, 5f);
            // Two frames let the request get going. `Abort` by itself changes nothing visible; the
            // next frame start publishes the cancellation.
            host.Step(2);
            r.Abort();
            Assert.False(r.isDone);
            host.Step();
            Assert.True(r.isDone);
            Assert.Equal(WebResult.Cancelled, r.result);
        }

        [Fact]
        public void A_refused_connection_is_a_connection_error()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop(); // nothing listens there now
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            var r = WebRequest.Get("http://127.0.0.1:" + port + "/", 5f);

            StepUntilDone(host, r);

            Assert.Equal(WebResult.ConnectionError, r.result);
            // No response was received, so there is no status to report.
            Assert.Equal(0, r.responseCode);
        }

        [Fact]
        public void The_services_frame_tick_does_not_allocate_while_work_is_pending()
        {
            using var server = new LocalServer(ServerMode.NeverAnswers);
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path, o => o.SpeedHackDetection = true);
            double wall = 0;
            SpeedHackDetector.wallClock = () => wall;
            // A timeout of 0 does not end the request at once, so it stays pending through the
            // ticks being measured.
            var pending = WebRequest.Get(server.url, 0f);
            // The first 200 ticks let one-time allocations happen before the measurement.
            // `FrameStart` is called directly to leave the rest of a host step out of the count.
            for (int i = 0; i < 200; i++) { wall += 0.01; ServiceTicks.FrameStart(); }

            // This counter covers the current thread alone, so what the server and network threads
            // allocate does not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2000; i++) { wall += 0.01; ServiceTicks.FrameStart(); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // If the request had ended, the loop would have measured idle ticks instead of ticks
            // with work pending.
            Assert.False(pending.isDone);
            pending.Abort();
        }
    }
}
