/*
 * Checks reading the end of a log file by LogTail and showing it in LogPanel. The tests write the
 * file first and then read or show it, since the panel loads what is on disk. The limit is in
 * UTF-8 bytes, yet the result must begin at a line start, so it may fall short of the limit by
 * part of one line. The panel tests also cover which text blocks are drawn and the commands its
 * buttons send to the host.
 */
using System.Text;
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.shell.options;

public class LogPanelTests : DialogTest
{
    public LogPanelTests() => Open();

    string LogFile
    {
        get
        {
            string path = FileUtils.GetWritablePath(LogPanel.LOG_FILE);
            // File.WriteAllText creates a file but not its folder, so the folder is made here,
            // before a test writes.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return path;
        }
    }

    /// <summary>
    /// The two Chinese characters take three bytes each in UTF-8, so a line is 38 bytes for i = 0
    /// and 41 for i = 1000. Cuts by byte count can therefore fall inside a character as well as
    /// inside a line.
    /// </summary>
    static string Lines(int from, int count) =>
        string.Concat(Enumerable.Range(from, count).Select(i => $"2026-12-24 03:00:{i % 60:00}.000 line {i} 罗经\n"));

    [Theory]
    [InlineData(3, 4096)]
    [InlineData(5000, 200)]
    [InlineData(5000, LogTail.MaxBytes)]
    public void TheTailHoldsOnlyWholeLinesFromTheEnd(int count, int maxBytes)
    {
        string text = Lines(0, count);
        File.WriteAllText(LogFile, text);
        string tail = LogTail.Read(LogFile, maxBytes);
        // xUnit takes the expected ending first, so this says that the text ends with the tail.
        Assert.EndsWith(tail, text, StringComparison.Ordinal);
        Assert.StartsWith("2026-12-24", tail, StringComparison.Ordinal);
        int bytes = Encoding.UTF8.GetByteCount(tail);
        // A dropped partial line is under 60 bytes, so a long file must fill at least maxBytes -
        // 60. Three lines are only 114 bytes and must come back whole.
        Assert.InRange(bytes, Math.Min(Encoding.UTF8.GetByteCount(text), maxBytes - 60), maxBytes);
    }

    [Fact]
    public void ACutRightAtALineStartKeepsThatLine()
    {
        string last = "last line\n";
        File.WriteAllText(LogFile, "first line\n" + last);
        // The last line is 10 bytes. A limit of 10 starts exactly on it and keeps it; a limit of 9
        // starts one byte inside, leaving no whole line, so the result is empty.
        Assert.Equal(last, LogTail.Read(LogFile, Encoding.UTF8.GetByteCount(last)));
        Assert.Equal("", LogTail.Read(LogFile, Encoding.UTF8.GetByteCount(last) - 1));
    }

    [Fact]
    public void AMissingLogShowsEmptyWithoutAWarning()
    {
        Assert.Equal("", LogTail.Read(Path.Combine(DataDir, "nothing", "app.log")));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ThePanelShowsTheLast64KiBAsTypedAndScrollsToTheEnd()
    {
        // About 300 KiB of log, with a line that looks like markup.
        File.WriteAllText(LogFile, Lines(0, 6000) + "<color=red>not red</color> <b>\n");
        var panel = Show<LogPanel>();
        Settle();

        var shown = panel.TxtContent!;
        Assert.False(shown.SupportRichText);
        Assert.True(Encoding.UTF8.GetByteCount(shown.Value) <= LogTail.MaxBytes);
        // The 200 bytes of slack leave room for the partial line dropped at the start.
        Assert.True(Encoding.UTF8.GetByteCount(shown.Value) > LogTail.MaxBytes - 200);
        Assert.EndsWith("<color=red>not red</color> <b>\n", shown.Value, StringComparison.Ordinal);
        Assert.StartsWith("2026-12-24", shown.Value, StringComparison.Ordinal);
        Assert.Equal(0f, panel.scrollBar!.Value, 3);

        // Drawn as blocks of whole lines, together the text, and only those near the view.
        var blocks = panel.logView!.Blocks;
        // Blocks hold no line break at their ends; joining them with one restores the text, apart
        // from its final newline.
        Assert.Equal(shown.Value.TrimEnd('\n'), string.Join('\n', blocks.Select(b => b.Value)));
        Assert.All(blocks, b => Assert.False(b.SupportRichText));
        // The text component keeps the whole tail as its value but is not drawn itself; the blocks
        // do the drawing.
        Assert.False(shown.Enabled);
        Assert.True(blocks[^1].Enabled);
        Assert.False(blocks[0].Enabled);
        Assert.InRange(blocks.Count(b => b.Enabled), 1, 8);

        // Scrolling to the top draws the first block instead.
        panel.GetComponentInChildren<ScrollRect>()!.VerticalNormalizedPosition = 1;
        // The blocks to draw are checked after a frame has run with the new scroll position.
        Engine.Current.Step();
        Assert.True(blocks[0].Enabled);
        Assert.False(blocks[^1].Enabled);
    }

    [Fact]
    public void TheButtonsSendTheLogCommands()
    {
        File.WriteAllText(LogFile, "old\n");
        var panel = Show<LogPanel>();
        Settle();
        // The scripted host only records; a real one empties the file before the refresh.
        File.WriteAllText(LogFile, "");
        Click(panel, "ButtonClear");
        Click(panel, "ButtonPause");
        Click(panel, "ButtonRecord");

        Assert.Equal([("clear_log", "")], Sent("clear_log"));
        Assert.Equal([("set_log_opt", "1"), ("set_log_opt", "0")], Sent("set_log_opt"));
        // The panel was opened on "old", so empty text here shows that the clear button made it
        // read the file again.
        Assert.Equal("", panel.TxtContent!.Value);
        Assert.Empty(panel.logView!.Blocks);
    }
}
