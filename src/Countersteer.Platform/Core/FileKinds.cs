using System.Runtime.InteropServices;

namespace Countersteer.Platform.Core;

/// <summary>
/// What .NET does not say about a path on Unix: whether it is a FIFO, a device or a socket (opening a FIFO waits for
/// a writer; a device can read forever), and a way to flush a folder so that a rename in it survives a power cut.
/// Both go through the runtime's own native shim, whose file status has one layout on every Unix.
/// </summary>
internal static class FileKinds
{
    private const string Shim = "libSystem.Native";

    // File type bits of the shim's mode field, the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Directory = 0x4000;

    // The shim's own open flags: read only, closed on exec.
    private const int OpenReadOnly = 0x0000;
    private const int OpenCloseOnExec = 0x0010;

    [DllImport(Shim, EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport(Shim, EntryPoint = "SystemNative_Open")]
    private static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(Shim, EntryPoint = "SystemNative_FSync")]
    private static extern int FSync(IntPtr fd);

    [DllImport(Shim, EntryPoint = "SystemNative_Close")]
    private static extern int Close(IntPtr fd);

    /// <summary>
    /// True when the path, with its links followed, is something other than a regular file or a folder: a FIFO, a
    /// character or block device, or a socket. False for anything that cannot be looked at (it reads as missing).
    /// </summary>
    public static bool IsSpecial(string path)
    {
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & FileAttributes.Device) != 0;
        // The status record is about 120 bytes; the mode is the second 32-bit field.
        var status = new byte[256];
        if (Stat(path, status) != 0) return false;
        int type = BitConverter.ToInt32(status, 4) & TypeMask;
        return type != Regular && type != Directory;
    }

    /// <summary>Flushes a folder's entries to the disk; best effort, and nothing to do on Windows.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Open(folder, OpenReadOnly | OpenCloseOnExec, 0);
        if (fd == -1) return;
        try { FSync(fd); }
        finally { Close(fd); }
    }
}
