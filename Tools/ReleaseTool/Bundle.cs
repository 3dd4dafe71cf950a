using System.Buffers.Binary;
using System.Text;

namespace Kiv.ReleaseTool;

/// <summary>
/// The files a single-file .NET program carries inside itself. The program's host holds a fixed 32-byte
/// marker with the offset of the bundle's manifest before it; the manifest lists each file's offset, size,
/// kind and path. This reads that much and no more, so that the checks can see what went into the program.
/// </summary>
public static class Bundle
{
    /// <summary>The marker the .NET host is built with, the same on every system.</summary>
    public static readonly byte[] Marker =
    {
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    };

    /// <summary>The manifest versions read here: .NET 6 and later write 6.</summary>
    const uint OldestMajor = 6;
    const int HeadBytes = 64 * 1024;

    /// <summary>The bundled files as entries (path, first bytes); null when the file holds no bundle.</summary>
    public static List<Entry>? Read(ReadOnlySpan<byte> program)
    {
        int at = program.IndexOf(Marker);
        if (at < 8) return null;
        long header = BinaryPrimitives.ReadInt64LittleEndian(program[(at - 8)..]);
        // A host that was never bundled keeps a zero there.
        if (header <= 0 || header >= program.Length) return null;
        var r = new Reader(program, (int)header);
        uint major = r.UInt32();
        r.UInt32();
        int count = r.Int32();
        if (major < OldestMajor) throw new InvalidDataException($"bundle manifest version {major}, {OldestMajor} or later expected");
        r.String();
        r.Skip(4 * 8 + 8); // where deps.json and runtimeconfig.json lie, and the flags
        var files = new List<Entry>();
        for (int i = 0; i < count; i++)
        {
            long offset = r.Int64(), size = r.Int64();
            r.Int64(); // compressed size
            r.Skip(1); // kind
            string path = r.String();
            if (offset < 0 || size < 0 || offset + size > program.Length)
                throw new InvalidDataException($"bundled {path} lies outside the program");
            files.Add(new Entry(path, false, program.Slice((int)offset, (int)Math.Min(size, HeadBytes)).ToArray()));
        }
        return files;
    }

    // Little-endian numbers and the 7-bit length-prefixed strings of .NET's BinaryWriter.
    ref struct Reader
    {
        readonly ReadOnlySpan<byte> m_data;
        int m_at;

        public Reader(ReadOnlySpan<byte> data, int at) { m_data = data; m_at = at; }

        ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || m_at + n > m_data.Length) throw new InvalidDataException("the bundle manifest runs past the program's end");
            var s = m_data.Slice(m_at, n);
            m_at += n;
            return s;
        }

        public void Skip(int n) => Take(n);
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public string String()
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new InvalidDataException("a bad string length in the bundle manifest");
                byte b = Take(1)[0];
                length |= (b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            return Encoding.UTF8.GetString(Take(length));
        }
    }
}
