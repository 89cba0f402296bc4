using System.Buffers.Binary;
using System.Text;

namespace Countersteer.Window;

/// <summary>
/// Reads the symbol table of a 64-bit little-endian ELF shared library on disk: where a function lies inside the
/// library, for one the library keeps to itself (a local symbol, left out of what the loader exports).
/// </summary>
public static class ElfSymbols
{
    /// <summary>Offsets from the library's load address of the named symbols found in its symbol table, by name;
    /// names not found are left out. Empty for a file that is not such a library or has no symbol table.</summary>
    public static Dictionary<string, long> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, long>();
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        long shoff = Long(f, 0x28);
        int shentsize = Short(f, 0x3A), shnum = Short(f, 0x3C);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < shnum; s++)
        {
            long sh = shoff + (long)s * shentsize;
            if (Int(f, sh + 4) != 2) continue; // a symbol table
            long off = Long(f, sh + 0x18), size = Long(f, sh + 0x20), entsize = Long(f, sh + 0x38);
            int link = Int(f, sh + 0x28);
            if (entsize < 24 || off < 0 || off + size > f.Length || link >= shnum) continue;
            long strings = Long(f, shoff + (long)link * shentsize + 0x18);
            for (long e = off; e + 24 <= off + size; e += entsize)
            {
                long name = strings + (uint)Int(f, e);
                long value = Long(f, e + 8);
                if (value == 0 || name >= f.Length) continue;
                int end = Array.IndexOf(f, (byte)0, (int)name);
                if (end < 0) continue;
                var text = Encoding.ASCII.GetString(f, (int)name, end - (int)name);
                if (wanted.Contains(text)) found[text] = value;
            }
        }
        return found;
    }

    private static long Long(byte[] f, long at) => BinaryPrimitives.ReadInt64LittleEndian(f.AsSpan((int)at, 8));
    private static int Int(byte[] f, long at) => BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan((int)at, 4));
    private static int Short(byte[] f, long at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan((int)at, 2));
}
