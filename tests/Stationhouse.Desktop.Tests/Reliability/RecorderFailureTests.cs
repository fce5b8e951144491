/*
 * Runs an input recorder against a writer that throws once it is full, and checks that the failure
 * stays inside the recorder. The writer counts characters, the log sink collects the error, and
 * the text that fitted is parsed back as a recording.
 */
using System.Numerics;
using System.Text;
using Stationhouse.Desktop.Input;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Tests.Reliability;

public class RecorderFailureTests
{
    /// <summary>A file on a disk that fills up after so many characters.</summary>
    private sealed class FillingWriter(int room) : TextWriter
    {
        public readonly StringBuilder Written = new();
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            // Checked before appending, so with room for 400 the 401st character throws and
            // Written never exceeds 400, even in the middle of a line.
            if (Written.Length >= room) throw new IOException("No space left on device");
            Written.Append(value);
        }
    }

    [Fact]
    public void A_disk_that_fills_up_stops_the_recording_once_and_keeps_what_was_written()
    {
        var writer = new FillingWriter(400);
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var recorder = new InputRecorder(writer, "seed 1", log, "rec.txt");
        for (int frame = 0; frame < 200; frame++)
        {
            // The pointer moves by 0.005 and the button flips each frame, so no input equals the
            // one before it.
            var input = new InputFrame { Pointer = new Vector2(frame / 200f, 0.5f), PointerDown = frame % 2 == 0 };
            recorder.Write(frame, input); // never throws
        }
        recorder.Dispose();

        Assert.True(recorder.Stopped);
        Assert.Single(lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Recording stopped at frame", StringComparison.Ordinal));
        // The last piece is a cut line or empty, so it is left out of the parse below.
        var kept = writer.Written.ToString().Split('\n');
        Assert.Equal(InputRecording.Header, kept[0]);
        // Every whole line that made it is a valid recording line.
        var whole = string.Join('\n', kept[..^1]) + "\n";
        var changes = InputRecording.Parse("rec.txt", new StringReader(whole));
        Assert.True(changes.Count > 5, $"{changes.Count} changes kept");
    }
}
