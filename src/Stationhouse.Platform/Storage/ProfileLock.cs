namespace Stationhouse.Platform.Storage;

/// <summary>
/// The exclusive lock that keeps a second Stationhouse process away from a profile: a sibling file
/// opened with <see cref="FileShare.None"/> and held for the store's lifetime. On Windows that is a
/// sharing mode; on Linux and macOS .NET takes a non-blocking exclusive <c>flock()</c> on it,
/// an advisory lock that every .NET process honours (unless DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set).
/// The OS drops the lock when the process dies, so a crash never leaves the profile locked.
/// The file is never deleted: unlinking it while another process waits on it would let two
/// processes lock two different files of the same name.
/// </summary>
internal static class ProfileLock
{
    public const string FileName = "profile.lock";

    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;
    private const int LinuxWouldBlock = 11; // EAGAIN / EWOULDBLOCK
    private const int AppleWouldBlock = 35;

    public static FileStream Acquire(string profileFolder)
    {
        string path = Path.Combine(profileFolder, FileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            throw new ProfileLockedException(profileFolder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ProfileUnusableException($"The profile cannot be used: nothing can be written in {profileFolder} ({e.Message})", e);
        }
        catch (IOException e) when (e is not ProfileUnusableException)
        {
            throw new ProfileUnusableException($"The profile cannot be used: its lock file {path} cannot be made ({e.Message})", e);
        }
    }

    private static bool IsHeldByAnother(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is WindowsSharingViolation or WindowsLockViolation
        : e.HResult is LinuxWouldBlock or AppleWouldBlock;
}
