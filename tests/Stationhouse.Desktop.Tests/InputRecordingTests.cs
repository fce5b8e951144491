/*
 * Checks the text format of input recordings in both directions: InputRecorder writes frames as
 * changes, InputRecording parses them, and InputReplay turns them back into a full state for each
 * frame. A recording holds a header and then lines of frame number, kind and value, so a frame
 * without a line keeps the earlier state. Malformed text must be refused with the file name and
 * line number. Everything runs on strings in memory, with no host or game started.
 */
using System.Numerics;
using Stationhouse.Desktop.Input;

namespace Stationhouse.Desktop.Tests;

public class InputRecordingTests
{
    /// <summary>
    /// The name rec.txt is only a label for error messages; no such file is opened.
    /// </summary>
    private static List<InputRecording.Change> Parse(string text) => InputRecording.Parse("rec.txt", new StringReader(text));

    [Fact]
    public void Replay_holds_each_state_until_it_changes_and_text_lasts_one_frame()
    {
        var replay = new InputReplay(Parse("""
            stationhouse-input 1
            # a comment, then a blank line

            0 pointer 0.2500 0.7500 down
            2 keys W+Right
            2 text "hi \"you\"\u0021"
            4 pointer 0.3000 0.7000 up
            4 stick -0.500 1.000
            6 keys -
            """));
        // Frames are asked for in rising order, as a game loop would. Frame 1 has no line of its
        // own and must still report the pointer down from frame 0.
        var f0 = replay.Next(0);
        Assert.Equal(new Vector2(0.25f, 0.75f), f0.Pointer);
        Assert.True(f0.PointerDown);
        Assert.Equal(HostKeys.None, f0.Keys);
        Assert.True(replay.Next(1).PointerDown);
        var f2 = replay.Next(2);
        Assert.Equal(HostKeys.W | HostKeys.Right, f2.Keys);
        Assert.Equal("hi \"you\"!", f2.Text);
        var f3 = replay.Next(3);
        Assert.Null(f3.Text);
        Assert.Equal(HostKeys.W | HostKeys.Right, f3.Keys);
        var f4 = replay.Next(4);
        Assert.False(f4.PointerDown);
        Assert.Equal(new Vector2(-0.5f, 1f), f4.Stick);
        Assert.Equal(HostKeys.None, replay.Next(6).Keys);
        // Frame 100 lies far beyond the last line, and the stick still holds its value from frame
        // 4. The end of a recording does not reset the state.
        Assert.Equal(new Vector2(-0.5f, 1f), replay.Next(100).Stick);
    }

    [Fact]
    public void A_recording_reads_back_as_the_frames_that_were_written()
    {
        // Each step changes something different: a press with a key, text alone, a release with a
        // stick move, then everything let go. The last frame fails if a return to no keys or a
        // centred stick is not written. The text carries a tab, a backslash, quotes and a line
        // break, which would break the one-line format if left unescaped.
        var frames = new[]
        {
            new InputFrame { Pointer = new Vector2(0.5f, 0.5f) },
            new InputFrame { Pointer = new Vector2(0.1234f, 0.9f), PointerDown = true, Keys = HostKeys.A },
            new InputFrame { Pointer = new Vector2(0.1234f, 0.9f), PointerDown = true, Keys = HostKeys.A, Text = "tab\there \\ \"q\"\n" },
            new InputFrame { Pointer = new Vector2(0.2f, 0.8f), Keys = HostKeys.A | HostKeys.Escape, Stick = new Vector2(0.25f, -1f) },
            new InputFrame { Pointer = new Vector2(0.2f, 0.8f) },
        };
        var sw = new StringWriter();
        // The recorder is disposed before its text is read, so anything it still holds back has
        // been written.
        using (var rec = new InputRecorder(sw, "seed 1"))
            for (int i = 0; i < frames.Length; i++) rec.Write(i, frames[i]);

        var replay = new InputReplay(Parse(sw.ToString()));
        for (int i = 0; i < frames.Length; i++)
        {
            var got = replay.Next(i);
            Assert.Equal(frames[i].Pointer, got.Pointer);
            Assert.Equal(frames[i].PointerDown, got.PointerDown);
            Assert.Equal(frames[i].Keys, got.Keys);
            Assert.Equal(frames[i].Stick, got.Stick);
            Assert.Equal(frames[i].Text, got.Text);
        }
    }

    [Fact]
    public void A_still_frame_writes_nothing()
    {
        var sw = new StringWriter();
        using (var rec = new InputRecorder(sw))
        {
            var f = new InputFrame { Pointer = new Vector2(0.4f, 0.4f), Keys = HostKeys.D };
            rec.Write(0, f);
            rec.Write(1, f);
            rec.Write(2, f);
        }
        var lines = sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length); // header, pointer, keys
    }

    [Theory]
    [InlineData("", 1, "the file is empty")]
    [InlineData("hello\n", 1, "expected the header")]
    [InlineData("stationhouse-input 1\n0 jump\n", 2, "unknown kind \"jump\"")]
    [InlineData("stationhouse-input 1\nx pointer 0 0 up\n", 2, "is not a frame number")]
    [InlineData("stationhouse-input 1\n5 keys W\n3 keys A\n", 3, "frame 3 comes after frame 5")]
    [InlineData("stationhouse-input 1\n0 pointer 0.5 1.5 down\n", 2, "from 0 to 1")]
    [InlineData("stationhouse-input 1\n0 pointer 0.5 0.5 pressed\n", 2, "down or up")]
    [InlineData("stationhouse-input 1\n0 pointer 0.5 0.5\n", 2, "pointer needs X Y")]
    [InlineData("stationhouse-input 1\n\n# note\n0 keys W+Jump\n", 4, "unknown key \"Jump\"")]
    [InlineData("stationhouse-input 1\n0 keys 1\n", 2, "unknown key \"1\"")]
    [InlineData("stationhouse-input 1\n0 keys\n", 2, "keys needs key names")]
    [InlineData("stationhouse-input 1\n0 stick 2 0\n", 2, "stick needs two numbers")]
    [InlineData("stationhouse-input 1\n0 text hello\n", 2, "text needs a quoted string")]
    [InlineData("stationhouse-input 1\n0 text \"bad \\q\"\n", 2, "text needs a quoted string")]
    [InlineData("stationhouse-input 1\n0 text \"cut \\u00\"\n", 2, "text needs a quoted string")]
    public void A_malformed_recording_is_refused_with_its_line_number(string text, int line, string reason)
    {
        var ex = Assert.Throws<InputRecordingException>(() => Parse(text));
        Assert.StartsWith($"rec.txt:{line}: ", ex.Message);
        Assert.Contains(reason, ex.Message);
    }
}
