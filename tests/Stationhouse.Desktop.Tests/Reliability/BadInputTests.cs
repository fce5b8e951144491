/*
 * Runs the host once for each named case and checks its exit code, its message and, for some
 * cases, what is left on disk. The name ties everything together: Prepare switches on it to set up
 * the folder and arguments, and Check switches on it again after the run. A Case object carries
 * the state between them, including a reason to skip and an undo action. The undo runs in a
 * finally block, because some cases leave mounts, immutable files or links outside the folder.
 * Several set-ups need Linux, root or a certain tool, and skip the test where that is missing.
 */
using System.Diagnostics;
using System.Text;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Tests.Reliability;

/// <summary>
/// The real host, started on bad input, each case in a fresh folder: unusable profile files, output
/// paths that are the profile's own, replays that are not recordings, values that would break play.
/// Each must end with its message and exit code (never a stack trace), and lose nothing saved.
/// </summary>
public class BadInputTests
{
    /// <summary>
    /// Filled in by Prepare, read by the test to build the command, and passed on to Check.
    /// </summary>
    private sealed class Case
    {
        public string Dir = "";
        /// <summary>
        /// Positions matter: some cases remove item 0 to get a window run, and one replaces item 2,
        /// the frame count.
        /// </summary>
        public List<string> Args = new() { "--headless", "--frames", "30" };
        public string? WorkingDir;
        /// <summary>
        /// Undoes what Prepare did outside plain files in Dir. Check may run it early and then sets
        /// it to null, so that it does not run twice.
        /// </summary>
        public Action? Cleanup;
        public string? Skip;
        /// <summary>Standard output is appended to this file by a shell, as `game >> FILE` would.</summary>
        public string? StdoutTo;
    }

    /// <summary>
    /// Each row is the case name, the expected exit code and a part of the message. In these rows 2
    /// goes with a refused option, 1 with a profile or output that cannot be used, and 0 with a run
    /// that reports the trouble and goes on. A new row also needs its own branch in Prepare.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "profile.db is a folder", 1, "profile.db is a folder, where the game keeps a file" },
        { "profile.db is a link to nothing", 1, "which does not exist" },
        { "profile.db-wal is a folder", 1, "profile.db-wal is a folder" },
        { "the folder path is 500 characters long", 1, "characters long, more than SQLite takes" },
        { "profile.db is read-only", 1, "read-only, so nothing could be saved" },
        { "the folder is read-only", 1, "nothing can be written in" },
        { "the disk is full at start", 1, "is full" },
        { "the disk is full at start with a profile on it", 1, "is full" },
        { "the prefs table has an extra NOT NULL column", 0, "its prefs table does not take a write" },
        { "profile.db is not a database", 0, "It was kept as" },
        { "--record names profile.db", 2, "is the profile's own file" },
        { "--record reaches the log through a link and ..", 2, "is the profile's own file" },
        { "--record names analytics.jsonl relative to the working folder", 2, "is the profile's own file" },
        { "--screenshot is a link to profile.db", 2, "is the profile's own file" },
        { "--record is a hard link to profile.db", 2, "is a hard link to the profile's own file" },
        { "--screenshot is a hard link to the log", 2, "is a hard link to the profile's own file" },
        { "--summary's .tmp is a hard link to profile.db", 2, "is a hard link to the profile's own file" },
        { "--export-sounds would write through a hard link to profile.db", 2, "is a hard link to the profile's own file" },
        { "--dump-profile is appended to profile.db", 2, "standard output is redirected into the profile's own file" },
        { "--record cannot be written at all", 1, "cannot write the recording /dev/full" },
        { "--replay is /dev/zero", 2, "longer than 4096 characters" },
        { "--replay is 70 MB", 2, "longer than 64 MB" },
        { "--fixed-dt rounds to 0 as a float", 2, "--fixed-dt needs a number of seconds from 0.0001 to 1" },
        { "PlayerSpeed is -4 in the profile", 0, "Profile value \"PlayerSpeed\" is -4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_gives_its_message_and_exit_code_and_no_crash(string name, int exit, string message)
    {
        var c = new Case { Dir = HostProcess.TempDir() };
        // Prepare is inside the try because it can set Cleanup and then throw or ask for a skip;
        // Assert.Skip leaves by an exception too.
        try
        {
            Prepare(name, c);
            if (c.Skip is not null) Assert.Skip(c.Skip);
            // The first word after the script becomes $0, here the file to append to, and "$@" is
            // the host command after it. Passing them as arguments avoids quoting the paths.
            // Because of exec, the exit code is the host's own.
            string[] command = c.StdoutTo is null
                ? ["dotnet", HostProcess.HostDll(), .. c.Args]
                : ["/bin/sh", "-c", "exec \"$@\" >> \"$0\"", c.StdoutTo, "dotnet", HostProcess.HostDll(), .. c.Args];
            var r = HostProcess.Run(command[0], command[1..],
                psi =>
                {
                    psi.Environment.Remove("DISPLAY");
                    if (c.WorkingDir is not null) psi.WorkingDirectory = c.WorkingDir;
                }, TimeSpan.FromSeconds(60));
            // The two streams are joined because the message may be on either one.
            string all = r.Stderr + r.Stdout;
            Assert.True(r.ExitCode == exit, $"{name}: exit {r.ExitCode}, expected {exit}\n{all}");
            Assert.Contains(message, all);
            Assert.DoesNotContain("Unhandled exception", all);
            Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
            Check(name, c, r);
        }
        finally
        {
            c.Cleanup?.Invoke();
        }
    }

    private static string Db(Case c) => Path.Combine(c.Dir, "profile.db");

    private static void Prepare(string name, Case c)
    {
        // Added before the switch, so that at the start of each case the last argument is the
        // profile folder. Cases that replace Args[^1] rely on this.
        c.Args.AddRange(["--profile-dir", c.Dir]);
        switch (name)
        {
            case "profile.db is a folder":
                Directory.CreateDirectory(Db(c));
                break;
            case "profile.db is a link to nothing":
                File.CreateSymbolicLink(Db(c), Path.Combine(c.Dir, "gone", "profile.db"));
                break;
            case "profile.db-wal is a folder":
                Seed(c.Dir, 42);
                // SQLite keeps its write-ahead log beside the database under this name, so the
                // folder stands where that file would go.
                Directory.CreateDirectory(Db(c) + "-wal");
                break;
            case "the folder path is 500 characters long":
            {
                // Each round adds 61 characters, the separator included: a start of 40 reaches 528
                // after eight rounds. The path is only built, not created.
                string deep = c.Dir;
                while (deep.Length < 500) deep = Path.Combine(deep, new string('d', 60));
                c.Args[^1] = deep;
                break;
            }
            case "profile.db is read-only":
                Seed(c.Dir, 42);
                ReadOnly(c, Db(c));
                break;
            case "the folder is read-only":
                Seed(c.Dir, 42);
                ReadOnly(c, c.Dir);
                break;
            case "the disk is full at start":
                FullDisk(c, seed: false);
                break;
            case "the disk is full at start with a profile on it":
                FullDisk(c, seed: true);
                break;
            case "the prefs table has an extra NOT NULL column":
                // The extra column has no default, so an insert that fills only the other three
                // fails. The 42 stored here lets Check tell the old table from a fresh profile,
                // which shows 0.
                Sql(Db(c), "CREATE TABLE prefs(key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value NOT NULL, extra TEXT NOT NULL);"
                    + "INSERT INTO prefs VALUES('EarnedPoints', 'int', 42, 'x');");
                c.Args.Add("--dump-profile");
                break;
            case "profile.db is not a database":
                File.WriteAllBytes(Db(c), Encoding.ASCII.GetBytes(new string('x', 4096)));
                break;
            case "--record names profile.db":
                Seed(c.Dir, 42);
                c.Args.AddRange(["--record", Db(c)]);
                break;
            case "--record reaches the log through a link and ..":
            {
                var other = Path.Combine(c.Dir, "elsewhere");
                Directory.CreateDirectory(other);
                File.CreateSymbolicLink(Path.Combine(other, "up"), c.Dir);
                // The path passes through a folder that does not exist, back out of it, and
                // through the link "up" to the profile folder. It is the log only once both the
                // dots and the link are resolved, so comparing the plain text would miss it.
                c.Args.AddRange(["--record", Path.Combine(other, "nowhere", "..", "up", ".", "stationhouse.log")]);
                break;
            }
            case "--record names analytics.jsonl relative to the working folder":
                // The relative path names the profile's file only when it is resolved against the
                // child's working folder.
                c.WorkingDir = c.Dir;
                c.Args.AddRange(["--record", "./analytics.jsonl"]);
                break;
            case "--screenshot is a link to profile.db":
                Seed(c.Dir, 42);
                File.CreateSymbolicLink(Path.Combine(c.Dir, "shot.png"), Db(c));
                c.Args.RemoveAt(0); // a window run: refused before the display is even looked for
                c.Args.AddRange(["--screenshot", Path.Combine(c.Dir, "shot.png")]);
                break;
            case "--record is a hard link to profile.db":
                Seed(c.Dir, 42);
                // The link sits beside the case folder, not in it: /tmp/abc gets
                // /tmp/abc-input.txt. Only the file's identity can give it away, and the clean-up
                // from HardLink has to delete it.
                HardLink(c, Db(c), Path.Combine(c.Dir, "..", Path.GetFileName(c.Dir) + "-input.txt"));
                c.Args.AddRange(["--record", Path.Combine(c.Dir, "..", Path.GetFileName(c.Dir) + "-input.txt")]);
                break;
            case "--screenshot is a hard link to the log":
            {
                Seed(c.Dir, 42);
                string log = Path.Combine(c.Dir, "stationhouse.log");
                // Known text, so that Check can see whether the log was emptied or added to.
                File.WriteAllText(log, "earlier run\n");
                string shots = Path.Combine(c.Dir, "shots");
                Directory.CreateDirectory(shots);
                HardLink(c, log, Path.Combine(shots, "final.png"));
                c.Args.RemoveAt(0); // a window run: refused before the display is even looked for
                c.Args.AddRange(["--screenshot", Path.Combine(shots, "final.png")]);
                break;
            }
            case "--summary's .tmp is a hard link to profile.db":
            {
                Seed(c.Dir, 42);
                string runs = Path.Combine(c.Dir, "runs");
                Directory.CreateDirectory(runs);
                // The option names run.json while the link is at run.json.tmp, so looking only at
                // the path given on the command line would not find the clash.
                HardLink(c, Db(c), Path.Combine(runs, "run.json.tmp"));
                c.Args.AddRange(["--summary", Path.Combine(runs, "run.json")]);
                break;
            }
            case "--export-sounds would write through a hard link to profile.db":
            {
                Seed(c.Dir, 42);
                string sounds = Path.Combine(c.Dir, "sounds");
                Directory.CreateDirectory(sounds);
                // The link takes the name of one sound's .wav.part file in the export folder, so
                // the clash is with a file inside the folder given, not with the folder itself.
                HardLink(c, Db(c), Path.Combine(sounds, Stationhouse.Game.Audio.Sounds.CashPickup.Name + ".wav.part"));
                c.Args.AddRange(["--export-sounds", sounds]);
                break;
            }
            case "--dump-profile is appended to profile.db":
                Seed(c.Dir, 42);
                if (!File.Exists("/bin/sh")) c.Skip = "No /bin/sh here.";
                c.StdoutTo = Db(c);
                c.Args.Add("--dump-profile");
                break;
            case "--record cannot be written at all":
                // Opening /dev/full works, but each write to it fails as on a full disk.
                if (!File.Exists("/dev/full")) c.Skip = "No /dev/full here.";
                c.Args.AddRange(["--record", "/dev/full"]);
                break;
            case "--replay is /dev/zero":
                // This device gives zero bytes without end and without a line break, so the limit
                // has to apply while a line is still being read.
                c.Args.AddRange(["--replay", "/dev/zero"]);
                break;
            case "--replay is 70 MB":
            {
                var big = Path.Combine(c.Dir, "big.txt");
                using (var w = new StreamWriter(big))
                {
                    w.WriteLine("stationhouse-input 1");
                    // Each line is a comment of 1000 characters, under the limit for one line, so
                    // only the total size can be refused. With a one-byte line break, 71680 lines
                    // of 1001 bytes make about 68.4 MB of 1024 × 1024 bytes, above 64.
                    var line = new string('#', 1000);
                    for (int i = 0; i < 70 * 1024; i++) w.WriteLine(line);
                }
                c.Args.AddRange(["--replay", big]);
                break;
            }
            case "--fixed-dt rounds to 0 as a float":
                // 1e-50 is above zero as a double but too small for a float, where it becomes 0. A
                // check made before the conversion would let it through.
                c.Args.AddRange(["--fixed-dt", "1e-50"]);
                break;
            case "PlayerSpeed is -4 in the profile":
            {
                using (var store = SqliteKeyValueStore.Open(c.Dir, new Log()))
                {
                    store.SetFloat("PlayerSpeed", -4f);
                    store.Commit();
                }
                var walk = Path.Combine(c.Dir, "walk.txt");
                File.WriteAllText(walk, "stationhouse-input 1\n0 keys Left\n");
                // Raises the frame count from 30 to 300, about five seconds of play at the fixed
                // step, with Left held throughout.
                c.Args[2] = "300";
                c.Args.AddRange(["--replay", walk, "--fixed-dt", "0.0166667"]);
                break;
            }
            default:
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Looks at what the run left behind. Names without a branch here have nothing to check beyond
    /// exit code and message.
    /// </summary>
    private static void Check(string name, Case c, HostProcess.Result r)
    {
        switch (name)
        {
            case "profile.db-wal is a folder":
            case "profile.db is read-only":
            case "the folder is read-only":
            case "--record names profile.db":
            case "--screenshot is a link to profile.db":
            case "--record is a hard link to profile.db":
            case "--summary's .tmp is a hard link to profile.db":
            case "--export-sounds would write through a hard link to profile.db":
            case "--dump-profile is appended to profile.db":
                // The undo comes first, because a read-only file or folder could keep the profile
                // from being opened below.
                c.Cleanup?.Invoke();
                c.Cleanup = null;
                // Only one case has a folder under this name, and it must go before SQLite can use
                // the path. A real -wal file is not a directory and stays.
                if (Directory.Exists(Db(c) + "-wal")) Directory.Delete(Db(c) + "-wal");
                // Nothing saved was touched: the profile opens with its coins.
                Assert.Equal(42, ReadCoins(c.Dir));
                break;
            case "the prefs table has an extra NOT NULL column":
                // Exactly one database must have been set aside. Its -wal and -shm companions
                // match the pattern too, so they are left out of the count.
                Assert.Single(Directory.GetFiles(c.Dir, "profile.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
                Assert.Contains("\"EarnedPoints\": 0", r.Stdout);
                break;
            case "--screenshot is a hard link to the log":
                Assert.Equal("earlier run\n", File.ReadAllText(Path.Combine(c.Dir, "stationhouse.log")));
                break;
            case "PlayerSpeed is -4 in the profile":
                // One line in the whole output: the bad value is reported once, not again on each
                // of the 300 frames.
                Assert.Single(r.Stderr.Split('\n'), l => l.Contains("\"PlayerSpeed\"", StringComparison.Ordinal));
                Assert.DoesNotContain("NaN", r.Stderr);
                break;
        }
    }

    /// <summary>
    /// The store is closed on return, so the profile is free for the host to open.
    /// </summary>
    private static void Seed(string dir, int coins)
    {
        using var store = SqliteKeyValueStore.Open(dir, new Log());
        store.SetInt("EarnedPoints", coins);
        store.Commit();
    }

    private static int ReadCoins(string dir)
    {
        using var store = SqliteKeyValueStore.Open(dir, new Log());
        // The fallback of -1 keeps a missing value apart from both the seeded 42 and a fresh 0.
        return store.GetInt("EarnedPoints", -1);
    }

    private static void Sql(string db, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep it open while the host starts.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // A second name for the same file; .NET has no call for it, so ln makes it.
    private static void HardLink(Case c, string existing, string link)
    {
        if (!OperatingSystem.IsLinux()) { c.Skip = "Hard links are told apart on Linux only."; return; }
        if (Exec("ln", existing, link) != 0) { c.Skip = "ln cannot make a hard link here."; return; }
        // Keeps an earlier undo action by calling it first, so a case can make more than one link
        // or combine a link with another set-up.
        var previous = c.Cleanup;
        c.Cleanup = () =>
        {
            previous?.Invoke();
            File.Delete(link);
        };
    }

    private static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    // Mode bits do not bind root, so as root the file or folder is made immutable instead.
    private static void ReadOnly(Case c, string path)
    {
        if (!OperatingSystem.IsLinux()) { c.Skip = "Read-only files are set up on Linux only."; return; }
        else if (IsRoot)
        {
            if (Exec("chattr", "+i", path) != 0) { c.Skip = "chattr cannot make files immutable here."; return; }
            c.Cleanup = () => Exec("chattr", "-i", path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            bool folder = Directory.Exists(path);
            // A folder keeps its execute bit so that it can still be entered. Without the write
            // bit, no file in it can be created, renamed or deleted.
            File.SetUnixFileMode(path, folder ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
            c.Cleanup = () =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            };
        }
    }

    // A small tmpfs of our own, filled up; unmounted afterwards.
    private static void FullDisk(Case c, bool seed)
    {
        if (!IsRoot) { c.Skip = "Mounting a small full disk needs root."; return; }
        string mount = Path.Combine(c.Dir, "disk");
        Directory.CreateDirectory(mount);
        if (Exec("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount) != 0) { c.Skip = "No tmpfs can be mounted here."; return; }
        // Set as soon as the mount succeeds, so a failure in a later step still unmounts it.
        c.Cleanup = () => Exec("umount", mount);
        string profile = Path.Combine(mount, "profile");
        if (seed) Seed(profile, 42);
        // The loop has no other end than the IOException of a full disk. At 256 KB and 1 KB a
        // block, that takes at most 256 writes.
        try
        {
            // A buffer size of 1 turns off FileStream's own buffering, so each block goes to the
            // disk at once and the error comes from Write inside the loop.
            using var fill = new FileStream(Path.Combine(mount, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
            var block = new byte[1024];
            while (true) fill.Write(block);
        }
        catch (IOException)
        {
        }
        // Replaces the case folder as the --profile-dir value, so the host works on the full disk.
        c.Args[^1] = profile;
    }

    /// <summary>
    /// Runs a tool and returns its exit code, or -1 if it cannot be started, for example because it
    /// is not installed. Callers treat both kinds of failure alike, as a reason to skip.
    /// </summary>
    private static int Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
