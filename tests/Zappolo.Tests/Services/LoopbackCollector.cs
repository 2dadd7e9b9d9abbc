/*
 * Runs a small HTTP/1.1 server on raw sockets, so tests can watch what an analytics client sends
 * and how it copes with refusals, redirects and delays. One background thread accepts connections
 * and starts another for each, which serves requests in turn until the peer closes. The test's
 * thread sets the mode switches and reads the results, while the connection threads record them
 * under a shared lock. Dispose ends the threads by releasing held requests and closing the
 * sockets.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Threading;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// An analytics collector on 127.0.0.1 (a port of the system's choosing): reads POSTs of JSON lines,
    /// answers 500 while <see cref="refusing"/> is set,
    /// holds every request while <see cref="holding"/> is set, and otherwise answers 204 and keeps the
    /// events. Connections are kept alive, as a client's pool expects.
    /// </summary>
    internal sealed class LoopbackCollector : IDisposable
    {
        readonly TcpListener listener = new TcpListener(IPAddress.Loopback, 0);
        readonly List<TcpClient> clients = new List<TcpClient>();
        /// <summary>
        /// Held whenever the events, keys, content types and counters are changed. The list of
        /// clients is locked on itself instead.
        /// </summary>
        readonly object gate = new object();
        /// <summary>
        /// Set means requests pass, so it starts set; holding is its inverse.
        /// </summary>
        readonly ManualResetEventSlim released = new ManualResetEventSlim(true);
        // Every event line accepted, in arrival order.
        readonly List<JsonElement> events = new List<JsonElement>();
        /// <summary>
        /// Volatile because the test's thread writes it while connection threads read it.
        /// </summary>
        public volatile bool refusing;
        /// <summary>While set, a POST is answered with a redirect to another path, where a GET gets 200.</summary>
        public volatile bool redirecting;
        /// <summary>
        /// Counts each POST whose body arrived in full, whatever the answer, so redirected and
        /// refused ones are included.
        /// </summary>
        public int posts;
        public int refused;
        /// <summary>
        /// Counts the requests that arrived while holding was set; releasing them does not lower
        /// it.
        /// </summary>
        public int held;
        /// <summary>
        /// One entry per accepted POST, not per event, and null when the header was absent.
        /// contentTypes runs parallel to it.
        /// </summary>
        public readonly List<string> apiKeys = new List<string>();
        public readonly List<string> contentTypes = new List<string>();

        public LoopbackCollector()
        {
            // Must come before url is read, since port 0 is replaced by a real one only when the
            // listener starts.
            listener.Start();
            new Thread(Accept) { IsBackground = true, Name = "test collector" }.Start();
        }

        public string url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/events";

        /// <summary>While set, requests wait unanswered until it is cleared.</summary>
        public bool holding
        {
            get => !released.IsSet;
            set { if (value) released.Reset(); else released.Set(); }
        }

        /// <summary>
        /// Ids in arrival order with repeats kept, so an event sent twice shows up twice. An event
        /// without an id property makes this throw.
        /// </summary>
        public List<string> Ids()
        {
            lock (gate)
            {
                var ids = new List<string>();
                foreach (JsonElement e in events) ids.Add(e.GetProperty("id").GetString());
                return ids;
            }
        }

        public int Count { get { lock (gate) return events.Count; } }

        /// <summary>
        /// Hands out a copy, so the caller can walk it while connection threads go on adding.
        /// </summary>
        public List<JsonElement> Snapshot() { lock (gate) return new List<JsonElement>(events); }

        /// <summary>Waits (real time, on the test's thread) until the collector holds at least n events.</summary>
        public bool WaitFor(int n, int milliseconds = 15000)
        {
            long end = Environment.TickCount64 + milliseconds;
            while (Environment.TickCount64 < end)
            {
                if (Count >= n) return true;
                Thread.Sleep(10);
            }
            // One last look catches events that arrived during the final sleep.
            return Count >= n;
        }

        void Accept()
        {
            while (true)
            {
                TcpClient c;
                // Stopping the listener makes the blocked accept throw, which is how this thread
                // ends.
                try { c = listener.AcceptTcpClient(); }
                catch (Exception e) when (e is SocketException || e is ObjectDisposedException || e is InvalidOperationException) { return; }
                lock (clients) clients.Add(c);
                new Thread(() => Serve(c)) { IsBackground = true, Name = "test collector connection" }.Start();
            }
        }

        void Serve(TcpClient c)
        {
            try
            {
                NetworkStream s = c.GetStream();
                while (true)
                {
                    string head = ReadHead(s);
                    // The peer closed the connection, the normal end of a kept-alive one.
                    if (head == null) return;
                    int length = 0;
                    string key = null, type = null;
                    foreach (string line in head.Split("\r\n"))
                    {
                        int colon = line.IndexOf(':');
                        // Skips the request line, such as "POST /events HTTP/1.1", and the empty
                        // lines that end the head.
                        if (colon < 0) continue;
                        string name = line.Substring(0, colon).Trim(), value = line.Substring(colon + 1).Trim();
                        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value);
                        else if (name.Equals("X-Api-Key", StringComparison.OrdinalIgnoreCase)) key = value;
                        else if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) type = value;
                    }
                    byte[] body = new byte[length];
                    int read = 0;
                    // A single Read may return only part of the body, so it repeats until
                    // Content-Length bytes are in. Without that header the length stays 0 and
                    // nothing is read.
                    while (read < length)
                    {
                        int n = s.Read(body, read, length - read);
                        if (n <= 0) return;
                        read += n;
                    }
                    // A client that follows the redirect arrives here with a GET and gets its 200,
                    // yet no event is stored and posts does not move.
                    if (head.StartsWith("GET ", StringComparison.Ordinal))
                    {
                        Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n");
                        continue;
                    }
                    if (redirecting)
                    {
                        lock (gate) posts++;
                        Send(s, "HTTP/1.1 302 Found\r\nLocation: /elsewhere\r\nContent-Length: 0\r\n\r\n");
                        continue;
                    }
                    bool refuse;
                    lock (gate)
                    {
                        posts++;
                        // Decided on arrival, before any wait: a request held while refusing was
                        // set still gets its 500 even if refusing is cleared before the release.
                        refuse = refusing;
                        if (refuse) refused++;
                        if (!released.IsSet) held++;
                    }
                    // Waits outside the lock; otherwise a held request would block Count, Snapshot
                    // and the other connections.
                    released.Wait();
                    if (refuse)
                    {
                        Send(s, "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\n\r\n");
                        continue;
                    }
                    // Events are stored before the 204 goes out, so a client that has seen the
                    // answer can rely on them being here. Clone detaches each element from its
                    // JsonDocument.
                    lock (gate)
                    {
                        apiKeys.Add(key);
                        contentTypes.Add(type);
                        foreach (string line in Encoding.UTF8.GetString(body).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                            events.Add(JsonDocument.Parse(line).RootElement.Clone());
                    }
                    Send(s, "HTTP/1.1 204 No Content\r\n\r\n");
                }
            }
            catch (Exception e) when (e is IOException || e is SocketException || e is ObjectDisposedException) { }
        }

        /// <summary>
        /// Reads one byte at a time up to the blank line, because a larger read could swallow the
        /// start of the body that Serve reads next. Gives null if the stream ends first.
        /// </summary>
        static string ReadHead(NetworkStream s)
        {
            var seen = new StringBuilder();
            while (true)
            {
                int b = s.ReadByte();
                if (b < 0) return null;
                seen.Append((char)b);
                if (seen.Length >= 4 && seen[^1] == '\n' && seen[^2] == '\r' && seen[^3] == '\n' && seen[^4] == '\r') return seen.ToString();
            }
        }

        static void Send(NetworkStream s, string text)
        {
            byte[] b = Encoding.ASCII.GetBytes(text);
            s.Write(b, 0, b.Length);
            s.Flush();
        }

        public void Dispose()
        {
            // Wakes the held threads first, as closing a socket would not end their wait. Closing
            // the clients then breaks any blocked read, and Serve treats that exception as the
            // end.
            released.Set();
            listener.Stop();
            lock (clients) foreach (TcpClient c in clients) c.Dispose();
        }
    }
}
