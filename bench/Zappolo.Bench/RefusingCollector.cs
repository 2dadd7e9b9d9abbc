/*
 * Listens on loopback from construction on, reads each HTTP request to its end, counts it and
 * answers with a 500. One background thread accepts connections and gives each client a thread of
 * its own, which serves requests in turn until the client closes. The count is shared between
 * threads, so it is raised with Interlocked and read with Volatile.
 */
using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Zappolo.Bench
{
    /// <summary>
    /// An analytics collector on the loopback address that answers every POST with HTTP 500, so a
    /// benchmark runs with the upload retrying in the background the whole time.
    /// </summary>
    internal sealed class RefusingCollector : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known only after Start; url reads it
        /// back from the listener.
        /// </summary>
        readonly TcpListener listener = new TcpListener(IPAddress.Loopback, 0);
        int posts;

        public RefusingCollector()
        {
            listener.Start();
            new Thread(Accept) { IsBackground = true, Name = "bench collector" }.Start();
        }

        public string url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/events";
        public int refused => Volatile.Read(ref posts);

        void Accept()
        {
            while (true)
            {
                // Declared inside the loop so that each serving thread captures its own client.
                TcpClient c;
                // Stopping the listener makes the blocked accept throw, which is how this thread
                // ends.
                try { c = listener.AcceptTcpClient(); }
                catch (Exception e) when (e is SocketException || e is ObjectDisposedException || e is InvalidOperationException) { return; }
                new Thread(() => Serve(c)) { IsBackground = true }.Start();
            }
        }

        void Serve(TcpClient c)
        {
            using (c)
            {
                try
                {
                    NetworkStream s = c.GetStream();
                    while (true)
                    {
                        var head = new StringBuilder();
                        // Reads single bytes up to the blank line, so nothing of the body is
                        // consumed with the head.
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                        {
                            int b = s.ReadByte();
                            if (b < 0) return;
                            head.Append((char)b);
                        }
                        int length = 0;
                        // The header name with its colon is 15 characters, so "Content-Length: 42"
                        // gives 42; without the header the body is taken as empty.
                        foreach (string line in head.ToString().Split("\r\n"))
                            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line.Substring(15).Trim());
                        // The body is drained so that the next request on this connection starts
                        // at its own head.
                        for (int i = 0; i < length; i++) if (s.ReadByte() < 0) return;
                        Interlocked.Increment(ref posts);
                        // The zero length tells the client that the answer is complete while the
                        // connection stays open.
                        byte[] answer = Encoding.ASCII.GetBytes("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\n\r\n");
                        s.Write(answer, 0, answer.Length);
                    }
                }
                catch (Exception e) when (e is IOException || e is SocketException || e is ObjectDisposedException) { }
            }
        }

        public void Dispose() => listener.Stop();
    }
}
