using System;
using System.Collections.Generic;
using System.IO;
using System.Net;

namespace Zappolo.Server
{
    /// <summary>
    /// Address ranges and their countries, read from lines "range,country" (CIDR; '#' starts a comment).
    /// The most specific range holding an address names its country.
    /// </summary>
    public sealed class AddressRangeTable
    {
        readonly List<(IPNetwork net, string country)> ranges = new List<(IPNetwork, string)>();

        public int Count => ranges.Count;

        public static AddressRangeTable Parse(string text, string source)
        {
            var t = new AddressRangeTable();
            int lineNo = 0;
            foreach (string raw in (text ?? "").Split('\n'))
            {
                lineNo++;
                string line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                string[] parts = line.Split(',', StringSplitOptions.TrimEntries);
                if (parts.Length != 2 || !IPNetwork.TryParse(parts[0], out IPNetwork net) || parts[1].Length != 2)
                    throw new ServerConfigException(source + " line " + lineNo + ": expected \"range,country\" (a CIDR range and a two-letter country)");
                t.ranges.Add((net, parts[1].ToUpperInvariant()));
            }
            // Most specific first, so the first hit is the best one.
            t.ranges.Sort((a, b) => b.net.PrefixLength.CompareTo(a.net.PrefixLength));
            return t;
        }

        public static AddressRangeTable Load(string path)
        {
            if (!File.Exists(path)) throw new ServerConfigException("Server:GdprRanges: no file at " + path);
            return Parse(File.ReadAllText(path), path);
        }

        /// <summary>The country of this address, or null when no range holds it.</summary>
        public string CountryOf(IPAddress address)
        {
            if (address == null) return null;
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            foreach (var (net, country) in ranges)
                if (net.BaseAddress.AddressFamily == address.AddressFamily && net.Contains(address)) return country;
            return null;
        }
    }
}
