using System.IO;
using System.Text;
using System.Text.Json;

namespace Zappolo.Standins
{
    /// <summary>
    /// The small JSON bodies the game posts to the online service, written field by field: no serialiser
    /// reflecting over a type, so they are the same in every build of the program, the native one included.
    /// </summary>
    public static class OnlineBody
    {
        public static string SignIn(string name)
        {
            using var s = new MemoryStream();
            using (var w = new Utf8JsonWriter(s)) { w.WriteStartObject(); w.WriteString("name", name); w.WriteEndObject(); }
            return Encoding.UTF8.GetString(s.GetBuffer(), 0, (int)s.Length);
        }

        public static string Score(string board, long score, string key)
        {
            using var s = new MemoryStream();
            using (var w = new Utf8JsonWriter(s))
            {
                w.WriteStartObject();
                w.WriteString("board", board);
                w.WriteNumber("score", score);
                w.WriteString("key", key);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(s.GetBuffer(), 0, (int)s.Length);
        }

        public static string Progress(string id, double progress)
        {
            using var s = new MemoryStream();
            using (var w = new Utf8JsonWriter(s)) { w.WriteStartObject(); w.WriteString("id", id); w.WriteNumber("progress", progress); w.WriteEndObject(); }
            return Encoding.UTF8.GetString(s.GetBuffer(), 0, (int)s.Length);
        }

        public static string Steps(string id, int steps)
        {
            using var s = new MemoryStream();
            using (var w = new Utf8JsonWriter(s)) { w.WriteStartObject(); w.WriteString("id", id); w.WriteNumber("steps", steps); w.WriteEndObject(); }
            return Encoding.UTF8.GetString(s.GetBuffer(), 0, (int)s.Length);
        }
    }
}
