using System.Runtime.InteropServices;

namespace Responder.Desktop;

/// <summary>
/// One game per data folder: an exclusive advisory lock (flock) on "responder.lock" in it, held
/// until the process ends. Two games on one folder would overwrite each other's progress. The lock
/// file stays; the kernel drops the lock when its holder exits, however it exits.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "responder.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>The lock, or null with the reason in <paramref name="problem"/> (another game holds it, or it cannot be made).</summary>
    public static DataFolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            // .NET itself takes flock(LOCK_EX|LOCK_NB) for FileShare.None; ours below holds even where that is switched off.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (e.HResult == EWouldBlock)
        {
            problem = InUse(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot make the lock file {path}: {e.Message}";
            return null;
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            if (Flock((int)file.SafeFileHandle.DangerousGetHandle(), LockEx | LockNb) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                file.Dispose();
                problem = errno == EWouldBlock ? InUse(folder) : $"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}";
                return null;
            }
        }
        try
        {
            // Who holds it, for a person looking at the folder.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid, 0, pid.Length); // unbuffered: a full disk fails here, not at the end of the run
        }
        catch (IOException) { } // the lock is what counts
        return new DataFolderLock(file);
    }

    private static string InUse(string folder) =>
        $"the data folder {folder} is in use by another running game (it holds {FileName} there)";

    public void Dispose()
    {
        try { _file.Dispose(); }
        catch (IOException) { } // closing releases the lock all the same
    }

    private const int LockEx = 2, LockNb = 4, EWouldBlock = 11;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
