using System.Runtime.InteropServices;

namespace Hopscape.Engine;

/// <summary>
/// The two things System.IO cannot tell or do: whether a path is a plain file (opening a FIFO to
/// read blocks until somebody writes to it), and flushing a folder so a rename survives a power cut.
/// </summary>
internal static class DiskFiles
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000, RegularType = 0x8000;

    /// <summary>False for FIFOs, devices, sockets and folders; true for a plain file, or when the platform cannot tell.</summary>
    public static bool IsRegularFile(string path)
    {
        if (System.IO.Directory.Exists(path)) return false;
        try
        {
            var buf = new byte[256];
            if (OperatingSystem.IsLinux())
                return Statx(AtCurrentFolder, path, 0, StatxType, buf) != 0 || (BitConverter.ToUInt16(buf, 28) & TypeMask) == RegularType;
            if (OperatingSystem.IsMacOS())
            {
                int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatMacX64(path, buf) : StatMac(path, buf);
                return rc != 0 || (BitConverter.ToUInt16(buf, 4) & TypeMask) == RegularType;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        return true;
    }

    /// <summary>Writes a folder's entries to disk; false where that did not happen (Windows journals renames itself).</summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0) return false;
            bool synced = Fsync(fd) == 0;
            Close(fd);
            return synced;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buf);

    [DllImport("libc", EntryPoint = "stat")]
    private static extern int StatMac(string path, byte[] buf);

    [DllImport("libc", EntryPoint = "stat$INODE64")]
    private static extern int StatMacX64(string path, byte[] buf);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
