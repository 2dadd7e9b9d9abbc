/*
 * Compares the engine's sources and a running host with the repository's own files. The tests find
 * the repository root from the test binaries' directory, then read the architecture document or
 * scan the source tree, so they need a checkout and not just the built assemblies. NumberedItems
 * turns a document section into pairs that can be compared with the engine's frame phases.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>What the engine's sources and the architecture document promise about each other.</summary>
    [Collection("engine")]
    public class EngineLayeringTests
    {
        /// <summary>
        /// Climbs from the output directory until a directory holds the solution file.
        /// GetDirectoryName gives null above the drive root, which ends the loop and leads to the
        /// exception.
        /// </summary>
        static string RepoRoot()
        {
            for (string d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
                if (File.Exists(Path.Combine(d, "Zappolo.slnx"))) return d;
            throw new InvalidOperationException("The repository root is not above " + AppContext.BaseDirectory);
        }

        /// <summary>The numbered items of a section, as (number, name before the first colon).</summary>
        internal static List<(int number, string name)> NumberedItems(string markdown, string heading)
        {
            var items = new List<(int, string)>();
            bool inside = false;
            foreach (string line in markdown.Split('\n'))
            {
                // Every level-two heading switches the state, so the next one closes the section.
                // TrimEnd drops the carriage return left by splitting CRLF text on the line feed
                // alone.
                if (line.StartsWith("## ", StringComparison.Ordinal)) { inside = line.TrimEnd() == "## " + heading; continue; }
                if (!inside) continue;
                // The number must stand in the first column, so an indented item is skipped. The
                // name stops at the first colon: "2. UI events: a: b" gives (2, "UI events").
                Match m = Regex.Match(line, @"^(\d+)\.\s+([^:]+):");
                if (m.Success) items.Add((int.Parse(m.Groups[1].Value), m.Groups[2].Value.Trim()));
            }
            return items;
        }

        [Fact]
        public void The_documented_frame_is_the_frame_the_engine_runs()
        {
            using var dir = new TempDir();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, null);
            string doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "ARCHITECTURE.md"));
            List<(int number, string name)> items = NumberedItems(doc, "The frame");
            // The numbers must run 1, 2, 3 without gap or repeat. An empty list would pass here,
            // so it is the comparison with the phases that catches a missing or renamed heading.
            Assert.Equal(Enumerable.Range(1, items.Count), items.Select(i => i.number));
            Assert.Equal(host.engine.framePhases, items.Select(i => i.name));
        }

        [Fact]
        public void Numbered_items_are_read_from_their_own_section_only()
        {
            string md = "## A\n1. Wrong: no\n## The frame\nText: here\n1. Clocks: time\n   2. not: an item\n2. UI events: a: b\n## B\n3. Late: no\n";
            Assert.Equal(new[] { (1, "Clocks"), (2, "UI events") }, NumberedItems(md, "The frame"));
        }

        [Fact]
        public void The_engine_sources_name_no_game()
        {
            string src = Path.Combine(RepoRoot(), "src", "Zappolo.Platform");
            // Scene names are searched with their quotes, so only string literals match and
            // ordinary words such as "game" in identifiers or comments do not.
            string[] names = { ZappoloApp.ProductName, ZappoloApp.Identifier, "Vorlo", "pizza",
                "\"" + ZappoloApp.FirstScene + "\"", "\"game\"", "\"highscores\"" };
            var found = new List<string>();
            foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(src, file);
                if (rel.StartsWith("obj" + Path.DirectorySeparatorChar) || rel.StartsWith("bin" + Path.DirectorySeparatorChar)) continue;
                // The engine's own namespace carries the project's name; that is not the game's.
                string text = File.ReadAllText(file).Replace("Zappolo.Platform", "");
                foreach (string n in names)
                    if (text.Contains(n, StringComparison.OrdinalIgnoreCase)) found.Add(rel + ": " + n);
            }
            Assert.Empty(found);
        }
    }
}
