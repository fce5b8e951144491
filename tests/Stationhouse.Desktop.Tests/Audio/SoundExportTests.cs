/*
 * Runs the sound export against a temporary folder and checks the files, the exit codes and the
 * messages. Export wraps SoundExport.Run and captures both writers as text, so each test can look
 * at output and error separately. The folder is made for each test instance and deleted in
 * Dispose.
 */
using System.Buffers.Binary;
using Stationhouse.Desktop.Audio;
using Stationhouse.Desktop.Cli;
using Stationhouse.Game.Audio;

namespace Stationhouse.Desktop.Tests.Audio;

public sealed class SoundExportTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("sh-sound-export-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private int Export(string dir, string? profile, out string output, out string error)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Without a given profile the export gets a path under the temporary root that this helper
        // does not create.
        int code = SoundExport.Run(dir, profile ?? Path.Combine(_root, "profile"), o, e);
        output = o.ToString();
        error = e.ToString();
        return code;
    }

    [Fact]
    public void Every_sound_is_written_as_a_16_bit_wav_named_after_it()
    {
        var parsed = CommandLine.Parse(["--export-sounds", Path.Combine(_root, "out", "nested")]);
        Assert.NotNull(parsed.Options);
        int code = Export(parsed.Options!.ExportSounds!, null, out var output, out var error);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains($"Wrote {Sounds.All.Count} sounds", output);

        var files = Directory.GetFiles(Path.Combine(_root, "out", "nested"));
        // Both lists are sorted the same way because the order of Directory.GetFiles is not
        // guaranteed. Equality then rules out missing files as well as extra ones.
        Assert.Equal(Sounds.All.Select(s => s.Name + ".wav").Order(StringComparer.Ordinal), files.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var sound in Sounds.All)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_root, "out", "nested", sound.Name + ".wav"));
            // In a WAV file with the plain 44-byte header, offset 20 holds the format (1 is
            // uncompressed PCM), offset 34 the bits per sample and offset 40 the byte count of the
            // samples, which must be all that follows the header.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
            Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_used_is_refused_with_a_message()
    {
        string file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "keep me");
        string profile = Path.Combine(_root, "profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "profile.db"), "the player's");

        Assert.Equal(1, Export(file, profile, out _, out var isFile));
        Assert.Contains("is a file", isFile);
        Assert.Equal("keep me", File.ReadAllText(file));

        Assert.Equal(1, Export(Path.Combine(file, "below"), profile, out _, out var below));
        Assert.Contains("cannot make the folder", below);

        // The trailing separator makes the two strings differ while naming the same folder, so
        // comparing the raw text would not be enough. This refusal exits with 2, while the file
        // system failures above exit with 1.
        Assert.Equal(2, Export(profile + Path.DirectorySeparatorChar, profile, out _, out var intoProfile));
        Assert.Contains("must not be the profile folder", intoProfile);
        Assert.Equal(["profile.db"], Directory.GetFiles(profile).Select(Path.GetFileName));

        Assert.Equal("--export-sounds needs a file or folder name", CommandLine.Parse(["--export-sounds", " "]).Error);
    }
}
