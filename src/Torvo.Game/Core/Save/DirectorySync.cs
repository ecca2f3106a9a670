using System.Runtime.InteropServices;

namespace Torvo.Game.Core;

// A rename is only durable once the folder that holds it is flushed too. .NET cannot open a folder as a file,
// so on Unix-like systems this goes to the C library; elsewhere the file system journals the rename itself.
internal static partial class DirectorySync
{
    const int O_RDONLY = 0;
    static bool _unavailable;

    public static void Flush(string directory)
    {
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(directory, O_RDONLY);
            if (fd < 0) return;
            // A failed flush is not worth failing the save for: the rename itself already happened.
            try { _ = fsync(fd); }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int close(int fd);
}

// A second name for a file, so the previous generation of the save can be put in place without copying it.
internal static partial class FileLinks
{
    static bool _unavailable;

    /// <summary>False when the system or the file system has no hard links; the caller copies instead.</summary>
    public static bool TryHardLink(string existing, string newName)
    {
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            return link(existing, newName) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string newName);
}
