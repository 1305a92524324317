/*
 * Exercises the replay of recorded heading reports, from lines in memory and from files on disk. A
 * test builds a ReplayHeadingSource, calls Start, advances its clock with Tick and collects the
 * output with Drain; Run does this frame by frame, so that a test can say in which frame a report
 * came. Expected strings are the reports written anew, without spaces and without "t", not the
 * input text. Tests that need files make uniquely named ones under the temp folder and remove them
 * afterwards.
 */
using System.Text;

namespace Gyrodial.Desktop.Tests;

public class ReplayHeadingSourceTests
{
    /// <summary>
    /// Draining empties the source's queue, so each call returns only what came since the last one;
    /// the per-frame checks depend on that.
    /// </summary>
    static List<string> Drain(IHeadingSource source)
    {
        var list = new List<string>();
        source.Drain(list);
        return list;
    }

    // Steps the source frame by frame and returns what each frame delivered.
    static List<List<string>> Run(IHeadingSource source, float dt, int frames)
    {
        var perFrame = new List<List<string>>();
        for (int i = 0; i < frames; i++)
        {
            // The tick comes before the drain, so entry i holds what was due at clock (i + 1) ×
            // dt: with dt 0.25, entry 0 belongs to 0.25 and not to 0.
            source.Tick(dt);
            perFrame.Add(Drain(source));
        }
        return perFrame;
    }

    [Fact]
    public void Timed_lines_arrive_when_the_clock_reaches_them()
    {
        using var replay = ReplayHeadingSource.FromLines(new[]
        {
            """{"t": 0, "heading": 0}""",
            """{"t": 0.5, "heading": 10}""",
            """{"t": 0.5, "heading": 11}""",
            """{"t": 1.25, "heading": 20}""",
        });
        replay.Start();
        var frames = Run(replay, 0.25f, 6); // clock 0.25 … 1.5

        Assert.Equal(new[] { """{"heading":0}""" }, frames[0]);
        // Two lines due at once both go, in file order.
        Assert.Equal(new[] { """{"heading":10}""", """{"heading":11}""" }, frames[1]);
        // Clock 0.75 and 1.0 both fall short of 1.25, so a timed line holds the queue back until
        // it is due.
        Assert.Empty(frames[2]);
        Assert.Empty(frames[3]);
        // The fifth tick brings the clock to exactly 1.25. Steps of 0.25 add up without rounding
        // in binary, so the frame in which the line falls due is certain.
        Assert.Equal(new[] { """{"heading":20}""" }, frames[4]);
        Assert.Empty(frames[5]);
        Assert.True(replay.Finished);
    }

    [Fact]
    public void Untimed_lines_go_one_per_frame_and_nothing_follows_the_last()
    {
        using var replay = ReplayHeadingSource.FromLines(new[]
        {
            """{"heading": 1}""",
            """{"heading": 2}""",
            """{"heading": 3, "pitch": 4}""",
        });
        replay.Start();
        // Ten frames for three lines leave seven that must stay empty; the frame length plays no
        // part for lines without "t".
        var frames = Run(replay, 1 / 60f, 10);

        Assert.Equal(new[] { """{"heading":1}""" }, frames[0]);
        Assert.Equal(new[] { """{"heading":2}""" }, frames[1]);
        Assert.Equal(new[] { """{"heading":3,"pitch":4}""" }, frames[2]);
        // The last report stays in force: the screen keeps it, the source sends nothing more.
        Assert.All(frames.Skip(3), Assert.Empty);
        Assert.Equal(3, replay.Delivered);
    }

    [Fact]
    public void Mixed_lines_keep_file_order()
    {
        using var replay = ReplayHeadingSource.FromLines(new[]
        {
            """{"heading": 1}""",
            """{"heading": 2}""",
            """{"t": 1, "heading": 3}""",
            """{"heading": 4}""",
        });
        replay.Start();
        var frames = Run(replay, 0.5f, 4); // clock 0.5, 1.0, 1.5, 2.0

        Assert.Equal(new[] { """{"heading":1}""" }, frames[0]);
        // At 1.0 the untimed line 2 goes, then the timed line that is due; line 4 waits a frame.
        Assert.Equal(new[] { """{"heading":2}""", """{"heading":3}""" }, frames[1]);
        Assert.Equal(new[] { """{"heading":4}""" }, frames[2]);
        Assert.Empty(frames[3]);
    }

    [Fact]
    public void Nothing_is_sent_before_start_or_after_stop()
    {
        using var replay = ReplayHeadingSource.FromLines(new[] { """{"heading": 1}""", """{"heading": 2}""" });
        // A whole second passes before Start, more than enough for a running source to send a
        // line.
        replay.Tick(1f);
        Assert.Empty(Drain(replay));
        replay.Start();
        replay.Tick(0.1f);
        Assert.Single(Drain(replay));
        // One of the two lines is still unsent here, so the empty drain below comes from Stop and
        // not from running out of lines.
        replay.Stop();
        replay.Tick(0.1f);
        Assert.Empty(Drain(replay));
    }

    [Fact]
    public void Malformed_lines_are_dropped_counted_and_named_once()
    {
        // The capture must exist before FromLines, because the lines are checked, and the warning
        // written, while the source is built.
        using var log = new LogCapture();
        using var replay = ReplayHeadingSource.FromLines(new[]
        {
            "# a comment",
            """{"heading": 1}""",
            "",
            "not json",
            """[1, 2]""",
            """{"heading": "north"}""",
            """{"t": "later", "heading": 5}""",
            """{"heading": 6}""",
            new string(' ', ReplayHeadingSource.MaxLineChars + 1),
        }, "replay:test");

        Assert.Equal(5, replay.Dropped);
        Assert.Equal(2, replay.Count);
        // The reasons for all five drops share a single warning, so a bad file does not flood the
        // log.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("replay:test", warning);
        Assert.Contains("line 4: not JSON", warning);
        Assert.Contains("line 5: not a JSON object", warning);
        Assert.Contains("line 6: \"heading\" is not a number", warning);
        Assert.Contains("line 7: \"t\" is not a number", warning);
        Assert.Contains("line 9: longer than", warning);

        // Dropped lines use up no frame: heading 6 follows heading 1 directly, although five lines
        // lie between them.
        replay.Start();
        var frames = Run(replay, 0.1f, 3);
        Assert.Equal(new[] { """{"heading":1}""" }, frames[0]);
        Assert.Equal(new[] { """{"heading":6}""" }, frames[1]);
        Assert.Empty(frames[2]);
    }

    [Fact]
    public void A_file_is_read_with_any_line_ending_and_an_overlong_line_is_skipped()
    {
        string path = Path.Combine(Path.GetTempPath(), $"gyrodial-replay-{Guid.NewGuid():N}.jsonl");
        try
        {
            // The three lines end in CRLF, in LF and in nothing at all, so the last one must be
            // read without a terminator. The middle one carries 100,000 characters in its value
            // and must be passed over without losing the line after it.
            File.WriteAllText(path,
                "{\"heading\": 1}\r\n" +
                "{\"heading\": \"" + new string('x', 100_000) + "\"}\n" +
                "{\"t\": 0, \"heading\": 2}");
            using var log = new LogCapture();
            var source = HeadingSourceFactory.Create("replay:" + path, null, null, out var error);
            Assert.Null(error);
            var replay = Assert.IsType<ReplayHeadingSource>(source);
            Assert.Equal(2, replay.Count);
            Assert.Equal(1, replay.Dropped);
            Assert.Contains("line 2: longer than", Assert.Single(log.Warnings));

            replay.Start();
            replay.Tick(0.1f);
            Assert.Equal(new[] { """{"heading":1}""", """{"heading":2}""" }, Drain(replay));
            // Closes the source before the finally block, since Windows can refuse to delete a
            // file that is still open.
            replay.Dispose();
        }
        finally
        {
            File.Delete(path);
        }
    }

    // A folder of its own per test, removed afterwards with whatever was made in it.
    sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// The full name System.IO.Path is needed because this property hides the class Path inside
        /// the type, just as the method File hides the class File.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"gyrodial-replay-{Guid.NewGuid():N}");

        public TempFolder() => Directory.CreateDirectory(Path);

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    [Fact]
    public void A_line_that_does_not_decode_is_dropped_and_the_rest_plays()
    {
        // Declared before the source, so it is disposed after it: using variables are released in
        // reverse order, and the folder goes only once the replay has let go of its file.
        using var folder = new TempFolder();
        string path = folder.File("heading.jsonl");
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes("{\"heading\": 1}\n{\"\\ud800\":1}\n"), (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}', (byte)'\n',
            .. Encoding.UTF8.GetBytes("{\"heading\": 1e18}\n{\"heading\": 2}\n")]);
        using var log = new LogCapture();
        using var source = HeadingSourceFactory.Create("replay:" + path, null, null, out var error);
        Assert.Null(error);
        var replay = Assert.IsType<ReplayHeadingSource>(source);
        Assert.Equal((2, 3), (replay.Count, replay.Dropped));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("line 2: a field name is not valid text", warning);
        // The reader puts a replacement character for 0xFF: a name, only not one of ours.
        Assert.Contains("line 3: none of", warning);
        Assert.Contains("line 4: \"heading\" is out of range", warning);

        replay.Start();
        var frames = Run(replay, 1 / 60f, 3);
        Assert.Equal(new[] { """{"heading":1}""" }, frames[0]);
        Assert.Equal(new[] { """{"heading":2}""" }, frames[1]);
        Assert.Empty(frames[2]);
        Assert.True(replay.Finished);
    }

    [Theory]
    [InlineData("fifo", "it is a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "it is a device, not a regular file")]
    [InlineData("folder", "it is a folder, not a regular file")]
    [InlineData("missing", "it does not exist")]
    [InlineData("huge", "it is larger than the 256 MiB allowed (256 MiB)")]
    public async Task Only_a_regular_file_of_bounded_size_is_opened(string kind, string message)
    {
        using var folder = new TempFolder();
        // Kinds without a case of their own are used as the path itself, which is how "/dev/zero"
        // gets through.
        string path = kind switch
        {
            "fifo" => folder.File("heading.fifo"),
            "folder" => folder.Path,
            "missing" => folder.File("missing.jsonl"),
            "huge" => folder.File("huge.jsonl"),
            _ => kind,
        };
        // The pipe is made by the mkfifo command, so this case needs a Unix-like system. Its exit
        // code is checked so that a failed command is not taken for a refusal.
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        if (kind == "huge")
        {
            using var file = File.Create(path);
            // One byte above the limit is the smallest size refused. The message gives sizes in
            // MiB, so both of its figures read 256.
            file.SetLength(ReplayHeadingSource.MaxFileBytes + 1); // sparse: costs no disk
        }

        // Opening a pipe with no writer would block for good; the answer must come without one.
        var (source, error) = await Task.Run(() => (HeadingSourceFactory.Create("replay:" + path, null, null, out var error), error))
            .WaitAsync(TimeSpan.FromSeconds(10));
        // Reached only when an answer came within ten seconds; had opening the path blocked,
        // WaitAsync would have thrown a TimeoutException.
        Assert.Null(source);
        Assert.Equal($"replay file '{path}': {message}", error);
    }

    [Fact]
    public void A_long_file_is_played_from_the_disk_not_held_in_memory()
    {
        using var folder = new TempFolder();
        string path = folder.File("long.jsonl");
        const int lines = 400_000;
        using (var writer = new StreamWriter(path))
        {
            for (int i = 0; i < lines; i++) writer.Write($"{{\"heading\": {i % 360}, \"pitch\": {i % 90}}}\n");
        }

        // The baseline is taken after a full collection, so the difference below counts what is
        // still referenced and not garbage from writing the file.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        using var replay = ReplayHeadingSource.Load(path, 7, out var error)!;
        Assert.Null(error);
        // Started and ticked once before measuring, so that whatever the source holds while
        // playing is counted too.
        replay.Start();
        replay.Tick(0.1f);
        long held = GC.GetTotalMemory(forceFullCollection: true) - before;
        GC.KeepAlive(replay);
        // The limit of 8 MiB is about 21 bytes a line, less than the 26 characters of the shortest
        // line, so a source that kept the text of all the lines would exceed it.
        Assert.True(held < 8 << 20, $"a replay of {lines} lines holds {held >> 20} MB");
        Assert.Equal(lines, replay.Count);

        var got = new List<string>();
        // Each tick yields one untimed line and the tick above has already yielded the first, so
        // this many rounds are enough; the bound makes a stuck replay fail instead of looping for
        // ever.
        for (int i = 0; i < lines && !replay.Finished; i++)
        {
            replay.Tick(1 / 60f);
            replay.Drain(got);
        }
        Assert.Equal(lines, replay.Delivered);
        // The last line has i = 399,999, and both 399,999 % 360 and 399,999 % 90 are 39.
        Assert.Equal("""{"heading":39,"pitch":39}""", got[^1]);
    }
}
