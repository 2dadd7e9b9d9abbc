using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The local top ten as it is stored: "Score1" (best) … "Score10" in the encrypted store, dense, a
    /// readable 0 ending it. An entry that cannot be read (edited, damaged, under another install key) is
    /// skipped, not taken for the end, and its position is never written or deleted, so a restored key
    /// can still open it. "current", the score a finished run leaves behind, is merged here.
    /// </summary>
    public static class HighScoreTable
    {
        /// <summary>Appends the stored scores to the list (best first, unreadable entries skipped) and returns it.</summary>
        public static List<int> Read(List<int> into)
        {
            for (int p = 1; ; p++)
            {
                string key = HighScores.Key(p);
                if (EncryptedPreferences.IsUnreadable(key))
                {
                    Log.Error("High score entry '" + key + "' could not be read; it is skipped and kept as it is");
                    continue;
                }
                int v = EncryptedPreferences.GetInt(key, 0);
                if (v == 0) break;
                into.Add(v);
            }
            return into;
        }

        /// <summary>Sorts the list ascending and drops the lowest scores past the ten kept.</summary>
        public static void Trim(List<int> scores)
        {
            scores.Sort();
            while (scores.Count > HighScores.TableSize) scores.RemoveAt(0);
        }

        /// <summary>Stores an ascending list best first, in the positions that hold no unreadable entry.</summary>
        public static void Write(List<int> ascending)
        {
            int p = 1;
            for (int i = ascending.Count - 1; i >= 0; i--)
            {
                p = Skip(p);
                EncryptedPreferences.SetInt(HighScores.Key(p), ascending[i]);
                p++;
            }
            // The stored table ends where this one does: an entry left behind a readable 0 or a trimmed
            // eleventh would otherwise come back once the positions before it are filled.
            EncryptedPreferences.DeleteKey(HighScores.Key(Skip(p)));
        }

        /// <summary>
        /// Merges a "current" that no score screen took in (the program ended during the wipe) into the
        /// table and deletes it; true when there was one. The caller saves.
        /// </summary>
        public static bool MergePending()
        {
            if (!EncryptedPreferences.HasKey(HighScores.CurrentKey)) return false;
            int current = EncryptedPreferences.GetInt(HighScores.CurrentKey, 0);
            if (current >= 1)
            {
                List<int> scores = Read(new List<int>(HighScores.TableSize + 1));
                scores.Add(current);
                Trim(scores);
                Write(scores);
            }
            EncryptedPreferences.DeleteKey(HighScores.CurrentKey);
            return true;
        }

        /// <summary>At start-up: a score left in "current" by the last session goes into the table now.</summary>
        public static void MergeLeftOver()
        {
            if (!MergePending()) return;
            Log.Info("The score of the last session's final run was added to the high scores");
            Preferences.Save();
        }

        static int Skip(int p)
        {
            while (EncryptedPreferences.IsUnreadable(HighScores.Key(p))) p++;
            return p;
        }
    }
}
