/*
 * Answers HTTP over a real loopback socket, so that a test can point a service address at it. The
 * constructor binds the port and starts a background thread; there Serve accepts one connection at
 * a time and passes it to Answer, which reads the header, records the request line, and then
 * writes the fixed reply or parks the client. The test thread and the server thread share the two
 * lists, so both are used under their own lock. Dispose stops the listener, which is what ends the
 * thread.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// A one-answer HTTP server on 127.0.0.1 (a free port): every request gets the same status and body,
    /// or, when <c>silent</c>, no answer at all (the connection stays open until the server is disposed).
    /// </summary>
    internal sealed class LoopbackHttpServer : IDisposable
    {
        readonly TcpListener listener;
        readonly Thread thread;
        readonly int status;
        readonly string body;
        readonly bool silent;
        /// <summary>
        /// Owns the unanswered clients of silent mode: an entry keeps its connection open until
        /// Dispose closes it.
        /// </summary>
        readonly List<TcpClient> held = new List<TcpClient>();
        readonly List<string> requestLines = new List<string>();
        volatile bool stopping;

        internal LoopbackHttpServer(int status, string body, bool silent = false)
        {
            this.status = status;
            this.body = body ?? "";
            this.silent = silent;
            // Port 0 lets the system pick a free port; Address reads the real number back once the
            // listener has started.
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            thread = new Thread(Serve) { IsBackground = true, Name = "loopback http" };
            thread.Start();
        }

        internal string Address => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

        /// <summary>The request lines received so far ("GET /isgdpr HTTP/1.1").</summary>
        internal string[] RequestLines
        {
            get { lock (requestLines) return requestLines.ToArray(); }
        }

        void Serve()
        {
            while (!stopping)
            {
                TcpClient client;
                // Blocks until a client comes. Stopping the listener makes this call throw, which
                // ends the loop; the flag alone could not wake it.
                try { client = listener.AcceptTcpClient(); }
                catch (SocketException) { return; }
                catch (ObjectDisposedException) { return; }
                try { Answer(client); }
                catch (IOException) { client.Dispose(); }
            }
        }

        void Answer(TcpClient client)
        {
            NetworkStream stream = client.GetStream();
            var header = new StringBuilder();
            int b;
            while ((b = stream.ReadByte()) >= 0)
            {
                header.Append((char)b);
                // The empty line ends the header. A request body is not read.
                if (header.Length >= 4 && header.ToString(header.Length - 4, 4) == "\r\n\r\n") break;
            }
            string text = header.ToString();
            int end = text.IndexOf("\r\n", StringComparison.Ordinal);
            lock (requestLines) requestLines.Add(end >= 0 ? text.Substring(0, end) : text);
            if (silent)
            {
                lock (held) held.Add(client);
                return;
            }
            // The length sent is counted in UTF-8 bytes, not characters, so a body with accents
            // still matches its header.
            byte[] content = Encoding.UTF8.GetBytes(body);
            string reason = status == 200 ? "OK" : status == 500 ? "Internal Server Error" : "Status";
            byte[] head = Encoding.ASCII.GetBytes("HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: application/json\r\nContent-Length: "
                + content.Length + "\r\nConnection: close\r\n\r\n");
            stream.Write(head, 0, head.Length);
            stream.Write(content, 0, content.Length);
            stream.Flush();
            client.Dispose();
        }

        public void Dispose()
        {
            stopping = true;
            listener.Stop();
            lock (held)
            {
                foreach (TcpClient c in held) c.Dispose();
                held.Clear();
            }
            thread.Join(2000);
        }
    }
}
