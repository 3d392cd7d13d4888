/*
 * Pins how log calls become text and what the outputs do when they cannot be written. Most tests
 * send messages through a CompositeLog or straight to a FileLog or ConsoleLog, then compare the
 * exact text that arrived. A FileLog and a ConsoleLog can each be given another log to tell about
 * their own failure, and the failing cases follow that notice. The private classes at the end
 * produce the failures by throwing from a write.
 */
namespace Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void Arguments_are_formatted_and_text_without_arguments_is_written_as_it_stands()
    {
        var log = new MemoryLog();
        var composite = new CompositeLog(log);

        composite.Error("UpdateTexturesWithNewInfo error rgb_image width {0} height{1} framepixelcolors length {2}", 640, 480, 100);
        composite.Info("literal {braces} stay");
        // The format string is malformed. The message must not be lost or throw, so the raw
        // template is written with its arguments in brackets behind it.
        composite.Warning("broken {0 format", 1);
        // The expected text has a decimal point, so the number must not be formatted by a culture
        // that writes a comma.
        composite.Info("Tracking smoothing: {0}", 0.15f);

        Assert.Equal(
            [
                new LogLine(LogLevel.Error, "UpdateTexturesWithNewInfo error rgb_image width 640 height480 framepixelcolors length 100"),
                new LogLine(LogLevel.Info, "literal {braces} stay"),
                new LogLine(LogLevel.Warning, "broken {0 format [1]"),
                new LogLine(LogLevel.Info, "Tracking smoothing: 0.15"),
            ],
            log.Lines);
    }

    [Fact]
    public void The_file_log_appends_lines_with_the_clock_time()
    {
        var path = Path.Combine(Path.GetTempPath(), "filelog-" + Guid.NewGuid().ToString("N") + ".log");
        // The last 10 is milliseconds, which the stamp pads to three digits: 07:08:09.010.
        var clock = new ManualClock(new DateTime(2024, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc));
        try
        {
            using (var log = new FileLog(path, clock))
            {
                log.Warning("first {0}", 1);
            }

            // Reopens the same path after the first log is disposed. The first line must still be
            // there, so opening appends and does not truncate.
            using (var log = new FileLog(path, clock))
            {
                log.Info("second");
            }

            // The level is padded to five characters and followed by a space, which is why WARN
            // and INFO have two spaces behind them.
            Assert.Equal(["2024-05-06 07:08:09.010 WARN  first 1", "2024-05-06 07:08:09.010 INFO  second"], File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>A log that cannot be written is reported once on the other and dropped; logging never throws.</summary>
public class FailingLogOutputTests
{
    /// <summary>
    /// A fixed time, so whole log lines can be compared as constants.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_log_disk_that_fills_mid_run_is_reported_once_on_the_console_and_dropped()
    {
        // The first line takes 34 bytes plus its line end and fits into 100; the second one alone
        // is longer than that.
        var disk = new FillingStream(capacity: 100);
        var console = new MemoryLog();
        using var log = new FileLog(disk, "/var/log/app.log", new ManualClock(Noon), console);

        log.Info("fits");
        log.Info("this line does not fit on the disk any more, and neither does any after it, which is more than enough text");
        // This short line would still fit into the space left on the disk. Its absence from
        // disk.Text shows that the log was closed after the first failure and does not try again.
        log.Error("dropped");

        Assert.Equal("2024-05-06 12:00:00.000 INFO  fits" + Environment.NewLine, disk.Text);
        var told = Assert.Single(console.Lines);
        Assert.Equal(new LogLine(LogLevel.Warning, "The log file /var/log/app.log cannot be written (No space left on device); the log goes to the console only from now on."), told);
        Assert.False(log.IsOpen);
    }

    [Fact]
    public void A_device_named_as_the_log_file_is_refused_once_never_opened_and_the_run_goes_on()
    {
        // Where the system has no /dev/full the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var console = new MemoryLog();
        using var log = new FileLog("/dev/full", new ManualClock(Noon), console);

        log.Info("one");
        log.Warning("two");

        Assert.False(log.IsOpen);
        // Two messages were logged but one notice is expected, so the refusal is not repeated for
        // each line.
        Assert.Equal("Could not open the log file /dev/full: /dev/full is a device, not a regular file", Assert.Single(console.Lines).Text);
    }

    [Fact]
    public void Control_characters_from_outside_text_reach_no_log_output_raw()
    {
        var path = Path.Combine(Path.GetTempPath(), "filelog-" + Guid.NewGuid().ToString("N") + ".log");
        // One writer serves as both stdout and stderr below, so the warning and the information
        // line can be compared in the order they were written.
        var stdout = new ConsoleWriter(fails: false);
        var memory = new MemoryLog();
        try
        {
            // The file log must be disposed before the file is read back and deleted further down.
            using (var file = new FileLog(path, new ManualClock(Noon)))
            {
                var log = new CompositeLog(new ConsoleLog(stdout, stdout), file, memory);
                // The arguments carry a terminal escape, a bell and a line break followed by a
                // fake level. If the line break went through raw, the log would show an INFO line
                // nobody wrote.
                log.Warning("Timeline {0} refused, {1}", "t\u001b]0;owned\u0007", "line 1: found 'x=\u001b[2J'\r\nINFO  forged");
                log.Info("C1 \u009b31m and tab\tand DEL\u007f");
            }

            // These are verbatim strings, so a backslash is an ordinary character: escape must
            // arrive as the four characters \x1B, and a line break as \r\n within the same line.
            string[] expected =
            [
                @"Timeline t\x1B]0;owned\x07 refused, line 1: found 'x=\x1B[2J'\r\nINFO  forged",
                @"C1 \x9B31m and tab\tand DEL\x7F",
            ];
            Assert.Equal(expected, memory.Lines.Select(l => l.Text));
            // After the stamp and the level: "2024-05-06 12:00:00.000 WARN  ".
            Assert.Equal(expected, File.ReadAllLines(path).Select(l => l[30..]));
            Assert.Equal($"WARN  {expected[0]}|INFO  {expected[1]}|", stdout.Text);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(false, false, "INFO  info|", "WARN  warn|ERROR error|", 0)]
    // Full stdout: said once on stderr; warnings and errors still go there.
    [InlineData(true, false, "", "WARN  The standard output cannot be written (full); information lines go to the log file only.|WARN  warn|ERROR error|", 0)]
    // Closed stderr: said once on stdout, which then carries the warnings and errors too.
    [InlineData(false, true, "INFO  info|WARN  The standard error cannot be written (full); warnings and errors go to standard output.|WARN  warn|ERROR error|", "", 0)]
    // Both gone: the log file hears of it once.
    [InlineData(true, true, "", "", 1)]
    public void A_console_stream_that_fails_is_said_once_on_the_other_and_dropped(bool outFails, bool errFails, string output, string error, int toFile)
    {
        var stdout = new ConsoleWriter(outFails);
        var stderr = new ConsoleWriter(errFails);
        var file = new MemoryLog();
        var console = new ConsoleLog(stdout, stderr) { Fallback = file };

        // With both streams failing, the information line fails on stdout, the notice about it
        // fails on stderr, and the fallback then gets one notice. The three messages themselves
        // are not sent to the fallback, so its count stays at 1.
        console.Info("info");
        console.Warning("warn");
        console.Error("error");

        Assert.Equal(output, stdout.Text);
        Assert.Equal(error, stderr.Text);
        Assert.Equal(toFile, file.Lines.Count);
        if (toFile == 1)
        {
            Assert.Equal("The console cannot be written (full); the log goes to the log file only from now on.", file.Lines[0].Text);
        }
    }

    [Fact]
    public void A_console_and_a_log_file_that_both_fail_tell_each_other_once_and_never_throw()
    {
        var console = new ConsoleLog(new ConsoleWriter(fails: true), new ConsoleWriter(fails: true));
        // A capacity of 0 makes the very first write fail.
        using var file = new FileLog(new FillingStream(capacity: 0), "app.log", new ManualClock(Noon), console);
        // Closes the circle: the file log reports to the console and the console to the file log.
        // It is set afterwards because the file log needs the console in its constructor. If a
        // failed output were not dropped before the other is told, the two could call each other
        // without end.
        console.Fallback = file;
        var log = new CompositeLog(console, file);

        // Going through the loop without an exception is the main check here; the assertion below
        // adds that the file log has given up.
        for (var i = 0; i < 3; i++)
        {
            log.Error("nobody can write this");
        }

        Assert.False(file.IsOpen);
    }

    [Fact]
    public void A_log_target_that_throws_is_dropped_and_the_others_are_told()
    {
        var kept = new MemoryLog();
        // The throwing log comes first, so the notice about it reaches the other target before the
        // message that set it off. The second message brings no further notice because the failed
        // target is gone by then.
        var log = new CompositeLog(new ThrowingLog(), kept);

        log.Info("first");
        log.Info("second");

        Assert.Equal(
            ["A log output (ThrowingLog) failed and was dropped: broken", "first", "second"],
            kept.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The type name is part of the expected notice, so renaming this class changes the text to
    /// compare with.
    /// </summary>
    private sealed class ThrowingLog : LogBase
    {
        protected override void Write(LogLevel level, string text) => throw new InvalidOperationException("broken");
    }

    /// <summary>Stands in for stdout or stderr; a failing one acts like a full device.</summary>
    private sealed class ConsoleWriter(bool fails) : StringWriter
    {
        /// <summary>
        /// Shows line ends as a bar, which keeps the expected output on one line of test data and
        /// independent of the platform's line ending.
        /// </summary>
        public string Text => ToString().Replace(NewLine, "|", StringComparison.Ordinal);

        /// <summary>
        /// The failure is raised here, before anything is stored, so a failing writer's Text stays
        /// empty. The other write methods are left as they are.
        /// </summary>
        public override void WriteLine(string? value)
        {
            if (fails)
            {
                throw new IOException("full");
            }

            base.WriteLine(value);
        }
    }

    /// <summary>A disk that takes <c>capacity</c> bytes and then is full.</summary>
    private sealed class FillingStream(int capacity) : MemoryStream
    {
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());

        /// <summary>
        /// Sends span writes through the array overload, so the capacity check covers both ways of
        /// writing.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole, with no part of it stored; one that
            // fills the stream exactly to its capacity is accepted.
            if (Length + count > capacity)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }
    }
}
