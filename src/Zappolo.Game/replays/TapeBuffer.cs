/*
 * Packs values into one flat byte array and takes them out again in the same order. Nothing in the
 * bytes says what kind of value comes next, so a reader has to mirror the writer call for call:
 * Varint or Int for Varint, Text for Text, Block for Append. On the writing side each method
 * reserves space through Room, stores at length and moves length on. On the reading side position
 * moves towards end, and the larger reads are built on Byte and Varint.
 */
using System;

namespace Zappolo
{
    /// <summary>
    /// A growing byte buffer for a recording: varints, bytes and raw doubles appended in place. It
    /// starts large enough for a long run, so steady play appends without allocating; a longer one
    /// doubles it now and then.
    /// </summary>
    public sealed class TapeBuffer
    {
        public byte[] bytes;
        /// <summary>
        /// Count of bytes in use and the index of the next write; whatever lies in the array beyond
        /// it is spare room.
        /// </summary>
        public int length;

        public TapeBuffer(int capacity) { bytes = new byte[Math.Max(16, capacity)]; }

        /// <summary>
        /// Adopts the given array without copying it and counts it as full, so the next append
        /// moves to a larger array. After Clear, though, writes land in the caller's own array.
        /// </summary>
        public TapeBuffer(byte[] content)
        {
            bytes = content ?? Array.Empty<byte>();
            length = bytes.Length;
        }

        public void Clear() => length = 0;

        void Room(int n)
        {
            if (length + n <= bytes.Length) return;
            // Doubling alone may not be enough: an empty array doubles to 0, so the size needed is
            // the lower limit. This replaces the array, so a reference to bytes taken earlier goes
            // stale.
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + n));
        }

        public void Byte(byte b)
        {
            Room(1);
            bytes[length++] = b;
        }

        /// <summary>
        /// Seven bits per byte, lowest first, with the top bit set on every byte but the last. 300
        /// becomes AC 02: its low seven bits 2C with 80 added, then 300 &gt;&gt; 7 = 2.
        /// </summary>
        public void Varint(ulong v)
        {
            // 64 bits at seven per byte need at most ten bytes.
            Room(10);
            while (v >= 0x80)
            {
                bytes[length++] = (byte)(v | 0x80);
                v >>= 7;
            }
            bytes[length++] = (byte)v;
        }

        /// <summary>
        /// Lowest byte first whatever the machine, matching the shifts in the reader's Bits64.
        /// </summary>
        public void Bits64(ulong v)
        {
            Room(8);
            for (int i = 0; i < 8; i++) { bytes[length++] = (byte)v; v >>= 8; }
        }

        public void Bits32(uint v)
        {
            Room(4);
            for (int i = 0; i < 4; i++) { bytes[length++] = (byte)v; v >>= 8; }
        }

        public void Text(string s)
        {
            // Null is stored as an empty text and so reads back as "", not null.
            s ??= "";
            int n = System.Text.Encoding.UTF8.GetByteCount(s);
            Varint((ulong)n);
            // Varint reserved room only for the count, so the text's bytes need their own
            // reservation before GetBytes writes into the array.
            Room(n);
            System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, length);
            length += n;
        }

        public void Append(TapeBuffer other)
        {
            Varint((ulong)other.length);
            Room(other.length);
            Buffer.BlockCopy(other.bytes, 0, bytes, length, other.length);
            length += other.length;
        }

        /// <summary>A copy of the content, exactly as long as it is.</summary>
        public byte[] ToArray()
        {
            var copy = new byte[length];
            Buffer.BlockCopy(bytes, 0, copy, 0, length);
            return copy;
        }
    }

    /// <summary>Reads back what a <see cref="TapeBuffer"/> wrote; running past the end throws <see cref="FormatException"/>.</summary>
    public struct TapeReader
    {
        readonly byte[] bytes;
        readonly int end;
        public int position;

        /// <summary>
        /// The end is exclusive and may come before the end of the array, which lets a reader cover
        /// just a slice.
        /// </summary>
        public TapeReader(byte[] bytes, int start, int end)
        {
            this.bytes = bytes;
            position = start;
            this.end = end;
        }

        public bool atEnd => position >= end;

        public byte Byte()
        {
            if (position >= end) throw new FormatException("the recording ends too early");
            return bytes[position++];
        }

        public ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            // Reached when ten bytes in a row all have the top bit set.
            throw new FormatException("a number in the recording is too long");
        }

        public int Int(int max = int.MaxValue)
        {
            ulong v = Varint();
            if (v > (ulong)max) throw new FormatException("a number in the recording is out of range");
            return (int)v;
        }

        public ulong Bits64()
        {
            ulong v = 0;
            for (int i = 0; i < 8; i++) v |= (ulong)Byte() << (8 * i);
            return v;
        }

        public uint Bits32()
        {
            uint v = 0;
            for (int i = 0; i < 4; i++) v |= (uint)Byte() << (8 * i);
            return v;
        }

        public string Text()
        {
            // The count is in UTF-8 bytes, not characters; above 4096 it is refused.
            int n = Int(4096);
            if (position + n > end) throw new FormatException("the recording ends too early");
            string s = System.Text.Encoding.UTF8.GetString(bytes, position, n);
            position += n;
            return s;
        }

        /// <summary>A length-prefixed block, as <see cref="TapeBuffer.Append"/> wrote it.</summary>
        public byte[] Block()
        {
            int n = Int(64 << 20);
            // Checked before allocating, so a false length cannot claim more memory than the bytes
            // left.
            if (position + n > end) throw new FormatException("the recording ends too early");
            var b = new byte[n];
            Buffer.BlockCopy(bytes, position, b, 0, n);
            position += n;
            return b;
        }
    }
}
