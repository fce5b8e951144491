namespace Stationhouse.Desktop.Hosting;

/// <summary>Checks on a screenshot file before it is called saved.</summary>
public static class ScreenshotFile
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when <paramref name="path"/> holds a PNG that was written to its end, else what is wrong.</summary>
    public static string? Check(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "no file was written";
            if (info.Length == 0) return "the file was left empty (is the disk full?)";
            Span<byte> head = stackalloc byte[8];
            using var f = File.OpenRead(path);
            if (f.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8 || !head.SequenceEqual(PngSignature)) return "the file is not a PNG";
            // Every PNG ends with the 12-byte IEND chunk; a disk that filled up cuts it off.
            Span<byte> tail = stackalloc byte[12];
            if (f.Length < 20) return "the file is cut short (is the disk full?)";
            f.Seek(-12, SeekOrigin.End);
            if (f.ReadAtLeast(tail, 12, throwOnEndOfStream: false) < 12 || tail[4] != 'I' || tail[5] != 'E' || tail[6] != 'N' || tail[7] != 'D')
                return "the file is cut short (is the disk full?)";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>Deletes a partial file, quietly: there is nothing more to do if that fails too.</summary>
    public static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
