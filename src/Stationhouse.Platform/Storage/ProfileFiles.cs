namespace Stationhouse.Platform.Storage;

/// <summary>The files a profile folder holds, and the checks made on them before SQLite is asked to open one.</summary>
public static class ProfileFiles
{
    public const string Database = PrefsDatabase.FileName;
    public const string Lock = ProfileLock.FileName;

    /// <summary>The store's own files in <paramref name="folder"/>: the database, its WAL and shared memory, and the lock.</summary>
    public static IEnumerable<string> StoreFiles(string folder)
    {
        string db = Path.Combine(folder, Database);
        yield return db;
        yield return db + "-wal";
        yield return db + "-shm";
        yield return db + "-journal";
        yield return Path.Combine(folder, Lock);
    }

    /// <summary>
    /// Refuses what SQLite cannot open and moving aside would not mend: a folder, or a link to
    /// nothing, where the database, its -wal or -shm, or the lock belongs. A link to a real file is
    /// fine (a profile kept on another disk).
    /// </summary>
    /// <exception cref="ProfileUnusableException">With the path and what to do about it.</exception>
    public static void CheckKinds(string folder)
    {
        foreach (string path in StoreFiles(folder))
        {
            if (Directory.Exists(path))
                throw new ProfileUnusableException($"The profile cannot be used: {path} is a folder, where the game keeps a file. Move it out of the way and start again.");
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target && !Resolves(info))
                throw new ProfileUnusableException($"The profile cannot be used: {path} is a link to {target}, which does not exist. Remove the link, or restore what it points to.");
        }

        // SQLite needs to create its -wal and -shm files beside the database.
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnusableException($"The profile cannot be used: nothing can be written in {folder} ({e.Message}). Make the folder writable, or choose another with --profile-dir.", e);
        }
    }

    // File.Exists is true for a link that points nowhere: follow it to the end.
    private static bool Resolves(FileInfo link)
    {
        try
        {
            return link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true };
        }
        catch (IOException)
        {
            return false; // a loop of links
        }
    }
}
