using System.Runtime.InteropServices;

namespace Responder.Engine;

/// <summary>
/// fsync(2) of a folder, so that files renamed into it survive a power cut. .NET opens no folder
/// as a file, so this goes to the C library directly; where there is no such call (Windows) the
/// rename is already durable and nothing is done.
/// </summary>
internal static partial class FolderSync
{
    private const int ORdOnly = 0;
    private const int EInval = 22, ERofs = 30;

    public static void Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        int fd = Open(folder, ORdOnly);
        if (fd < 0) throw Failure("open", folder, Marshal.GetLastPInvokeError());
        try
        {
            if (Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems (a few network and FUSE ones) cannot sync a folder: nothing more can be done there.
                if (errno is EInval or ERofs) return;
                throw Failure("fsync", folder, errno);
            }
        }
        finally { Close(fd); }
    }

    private static IOException Failure(string call, string folder, int errno) =>
        new($"{call} of the folder {folder} failed: {Marshal.GetPInvokeErrorMessage(errno)}", errno);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
