using System.Runtime.InteropServices;

namespace Countersteer;

/// <summary>
/// Checks on the files the command line names, made before anything starts: a file read must be a regular file of a
/// sane size (a pipe would hang the start, /dev/zero would fill the memory), and a file written must be a regular
/// file or a new one in an existing folder, writable now. Each fault is a <see cref="UsageException"/> of one line.
/// </summary>
public static class OptionFiles
{
    /// <summary>What lies at a path: nothing, a folder, a regular file, or something else (a pipe, a device, a socket).</summary>
    public enum Kind { Missing, Folder, Regular, Other }

    /// <summary>The size of a regular file, or -1 when unknown.</summary>
    public static Kind KindOf(string path, out long size)
    {
        size = -1;
        if (Directory.Exists(path)) return Kind.Folder;
        if (OperatingSystem.IsLinux() && Statx(path, out var mode, out size) is bool found)
            return !found ? Kind.Missing : (mode & TypeMask) == RegularType ? Kind.Regular : Kind.Other;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    /// <summary>Refuses anything but a regular file of at most <paramref name="maxBytes"/>; <paramref name="what"/> starts the message.</summary>
    public static void Readable(string path, string what, long maxBytes)
    {
        switch (KindOf(path, out long size))
        {
            case Kind.Missing: throw new UsageException($"{what} '{path}': there is no such file");
            case Kind.Folder: throw new UsageException($"{what} '{path}': it is a folder, not a file");
            case Kind.Other: throw new UsageException($"{what} '{path}': it is not a regular file (a pipe or a device)");
        }
        if (size > maxBytes)
            throw new UsageException($"{what} '{path}': it holds {size} bytes; at most {maxBytes} ({maxBytes >> 20} MiB) are read");
    }

    /// <summary>Refuses a path that cannot be written now: a folder, a pipe or device, a missing folder, no permission.</summary>
    public static void Writable(string path, string what)
    {
        var kind = KindOf(path, out _);
        if (kind == Kind.Folder) throw new UsageException($"{what} '{path}': it is a folder, not a file");
        if (kind == Kind.Other) throw new UsageException($"{what} '{path}': it is not a regular file (a pipe or a device)");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && !Directory.Exists(folder)) throw new UsageException($"{what} '{path}': its folder does not exist");
        try
        {
            // Opened without truncating, so an existing file keeps its contents until the game writes it.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (kind == Kind.Missing) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{what} '{path}': {e.Message}");
        }
    }

    private const int TypeMask = 0xF000;   // S_IFMT
    private const int RegularType = 0x8000; // S_IFREG

    // statx has the same layout on every Linux architecture: stx_mode is the u16 at byte 28, stx_size the u64 at 40.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int StatxCall(int dirfd, string path, int flags, uint mask, byte[] buffer);

    /// <summary>True with the mode when the path exists (links followed), false when it does not, null when unknown.</summary>
    private static bool? Statx(string path, out int mode, out long size)
    {
        mode = 0;
        size = -1;
        var buffer = new byte[256];
        try
        {
            const int atFdCwd = -100;
            const uint typeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
            if (StatxCall(atFdCwd, path, 0, typeAndSize, buffer) != 0)
                return Marshal.GetLastPInvokeError() is 2 or 20 ? false : null; // ENOENT, ENOTDIR
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        return true;
    }
}
