/*
 * Sends a fixed list of faulty or unusual requests to a running server and prints one row for each
 * with the status and the server's explanation. Run first signs in to get a token, builds the
 * cases around it, plants one valid score for the repeated-key case to collide with, and then
 * sends the cases one after another. Report and Many build request bodies, and Send performs each
 * HTTP exchange. Nothing is compared with an expected answer, so the printed table is the whole
 * result.
 */
using System;
using System.IO;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Zappolo.Bench
{
    /// <summary>Every kind of bad request tried against a running server, with the answer it got.</summary>
    internal static class BadInputTable
    {
        /// <summary>
        /// Lines marks a body that holds one JSON object per line, as the analytics cases send it.
        /// </summary>
        const string Json = "application/json", Lines = "application/x-ndjson";

        public static void Run(TextWriter o, string baseUrl)
        {
            using var http = new HttpClient();
            // This sign-in has to succeed: an answer without a token property throws here and no
            // table is printed. It also registers the name Table, which the "name taken" case then
            // asks for as TABLE.
            string token = JsonDocument.Parse(Send(http, baseUrl, "POST", "/games/signin", "{\"name\":\"Table\"}", Json, null).body).RootElement.GetProperty("token").GetString();
            string unknown = new string('A', 43);
            // A null body sends no content and a null token sends no Authorization header. Doubled
            // backslashes leave the escape in the JSON, so the control character and the
            // zero-width space only appear once the server has parsed the body. The art path
            // spells its slashes %2F so that the client does not resolve the dots before sending.
            var cases = new (string what, string method, string path, string body, string type, string token)[]
            {
                ("body not JSON", "POST", "/games/signin", "{\"name\":", Json, null),
                ("JSON array, not object", "POST", "/games/signin", "[1]", Json, null),
                ("JSON nested 40 deep", "POST", "/games/signin", new string('[', 40) + new string(']', 40), Json, null),
                ("name of the wrong type", "POST", "/games/signin", "{\"name\":42}", Json, null),
                ("name missing", "POST", "/games/signin", "{}", Json, null),
                ("name too short", "POST", "/games/signin", "{\"name\":\"Al\"}", Json, null),
                ("name too long", "POST", "/games/signin", "{\"name\":\"" + new string('a', 17) + "\"}", Json, null),
                ("name with a control character", "POST", "/games/signin", "{\"name\":\"Ann\\u0007Bell\"}", Json, null),
                ("name with a zero-width space", "POST", "/games/signin", "{\"name\":\"Ann\\u200bZ\"}", Json, null),
                ("name with a leading space", "POST", "/games/signin", "{\"name\":\" Ann\"}", Json, null),
                ("name with markup", "POST", "/games/signin", "{\"name\":\"<b>Ann</b>\"}", Json, null),
                ("name taken (other case)", "POST", "/games/signin", "{\"name\":\"TABLE\"}", Json, null),
                ("body over 8 KiB", "POST", "/games/signin", "{\"name\":\"" + new string('a', 9000) + "\"}", Json, null),
                ("form body, not JSON", "POST", "/games/signin", "name=Ann", "application/x-www-form-urlencoded", null),
                ("malformed token", "POST", "/games/scores", Report("10"), Json, "short"),
                ("report without token", "POST", "/games/scores", Report("10"), Json, null),
                ("report with unknown token", "POST", "/games/scores", Report("10"), Json, unknown),
                ("negative score", "POST", "/games/scores", Report("-1"), Json, token),
                ("implausible score", "POST", "/games/scores", Report("999999999"), Json, token),
                ("fractional score", "POST", "/games/scores", Report("12.5"), Json, token),
                ("score as a string", "POST", "/games/scores", Report("\"12\""), Json, token),
                ("score 1e30", "POST", "/games/scores", Report("1e30"), Json, token),
                ("idempotency key missing", "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10}", Json, token),
                ("idempotency key too short", "POST", "/games/scores", "{\"board\":\"Scores\",\"score\":10,\"key\":\"k1\"}", Json, token),
                ("unknown board (SQL in the name)", "POST", "/games/scores", "{\"board\":\"x'; DROP TABLE scores;--\",\"score\":1,\"key\":\"k-00000001\"}", Json, token),
                ("key reused with another score", "POST", "/games/scores", Report("11", "dup-0000001"), Json, token),
                ("unknown board read", "GET", "/games/boards/Nope", null, null, null),
                ("unknown span", "GET", "/games/boards/Scores?span=yearly", null, null, null),
                ("page too large", "GET", "/games/boards/Scores?count=1000", null, null, null),
                ("bad player ids", "GET", "/games/players?ids=1,x", null, null, null),
                ("achievement progress 150", "POST", "/games/achievements", "{\"id\":\"combo\",\"progress\":150}", Json, token),
                ("achievement id with a path", "POST", "/games/achievements", "{\"id\":\"../etc\",\"steps\":1}", Json, token),
                ("analytics line not JSON", "POST", "/analytics", "{\"id\":\"e1\",\"name\":\"x\"}\n{\"id\":", Lines, null),
                ("analytics event without id", "POST", "/analytics", "{\"name\":\"x\"}", Lines, null),
                ("analytics as text/plain", "POST", "/analytics", "{\"id\":\"e1\",\"name\":\"x\"}", "text/plain", null),
                ("analytics batch of 501 events", "POST", "/analytics", Many(501), Lines, null),
                ("art outside its folder", "GET", "/news/art/..%2F..%2Fnews.json", null, null, null),
                ("unknown path", "GET", "/nowhere", null, null, null),
                ("wrong method", "DELETE", "/games/scores", null, null, null),
            };
            // This must run before the loop. It stores key dup-0000001 with score 10, so that the
            // later case sending the same key with score 11 is a real conflict. Its own answer is
            // not looked at.
            Send(http, baseUrl, "POST", "/games/scores", Report("10", "dup-0000001"), Json, token);
            o.WriteLine("  {0,-34} {1,-36} {2,6}  {3}", "request", "endpoint", "status", "answer");
            foreach (var c in cases)
            {
                // A refusal comes back as an ordinary status, but a failed connection throws and
                // ends the table.
                var (status, body) = Send(http, baseUrl, c.method, c.path, c.body, c.type, c.token);
                string detail = body;
                // An answer that is empty, not JSON or without a text detail makes this throw, and
                // the raw body set above is printed instead.
                try { detail = JsonDocument.Parse(body).RootElement.GetProperty("detail").GetString(); } catch (Exception) { }
                // With "POST " in front, 31 characters of path fill the 36-wide column exactly.
                // The yearly span path has 32 characters, so it is shown ending in "yearl".
                string endpoint = c.method + " " + (c.path.Length > 31 ? c.path.Substring(0, 31) : c.path);
                o.WriteLine("  {0,-34} {1,-36} {2,6}  {3}", c.what, endpoint, status, detail);
            }
        }

        /// <summary>
        /// The score goes in unquoted, so a caller can pass any JSON token: "12.5" gives a number,
        /// and a value carrying its own quotes gives a string.
        /// </summary>
        static string Report(string score, string key = "k-00000001") => "{\"board\":\"Scores\",\"score\":" + score + ",\"key\":\"" + key + "\"}";

        static string Many(int n)
        {
            // The ids run from m0 to m(n-1), all different, so a batch of 501 can't shrink through
            // repeated ids.
            var sb = new StringBuilder();
            for (int i = 0; i < n; i++) sb.Append("{\"id\":\"m").Append(i).Append("\",\"name\":\"x\"}\n");
            return sb.ToString();
        }

        static (int status, string body) Send(HttpClient http, string baseUrl, string method, string path, string body, string type, string token)
        {
            using var m = new HttpRequestMessage(new HttpMethod(method), baseUrl + path);
            // Raw bytes carry no Content-Type of their own, so the header sent is exactly the one
            // the case names.
            if (body != null) m.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (body != null && type != null) m.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
            // Added without validation so that the client does not reject a malformed token before
            // the server sees it.
            if (token != null) m.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
            using HttpResponseMessage r = http.Send(m);
            return ((int)r.StatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }
    }
}
