/*
 * Starts real processes through SocketChild and checks what comes back: output bytes, error lines,
 * exit code, signal state and the refusal of a missing program. Run serves the tests that let a
 * script finish; the kill test holds the child itself. Off Linux the tests return at once and
 * count as passed.
 */
using System.Runtime.Versioning;

namespace Os.Tests;

/// <summary>Children started by the C library's posix_spawn with a socket as their standard output (Linux only).</summary>
[SupportedOSPlatform("linux")]
public sealed class SocketChildTests
{
    /// <summary>
    /// Shorter than the 60-second sleep below, so the kill test can't pass by the sleep simply
    /// ending.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static (byte[] Output, int ExitCode, List<string> Errors) Run(string script, int sendBuffer = 0)
    {
        var errors = new List<string>();
        using var child = SocketChild.Start("/bin/sh", ["-c", script], line =>
        {
            // The callback may run on another thread than the one that reads the list, so both
            // sides take the lock.
            lock (errors)
            {
                errors.Add(line);
            }
        }, sendBuffer);
        using var output = new MemoryStream();
        // Reads to the end before waiting: a child with more output than the socket holds would
        // block on its write and never exit.
        child.Output.CopyTo(output);
        Assert.True(child.WaitForExit(Patience));
        lock (errors)
        {
            return (output.ToArray(), child.ExitCode, [.. errors]);
        }
    }

    [Fact]
    public void EverythingTheChildWritesArrivesWithItsErrorLinesItsExitCodeAndOurEnvironment()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Environment.SetEnvironmentVariable("SOCKET_CHILD_TEST", "from the parent");
        var (output, exitCode, errors) = Run(
            "printf 'one\\ntwo\\n' >&2; printf '%s|' \"$SOCKET_CHILD_TEST\"; head -c 3000000 /dev/zero; exit 3", sendBuffer: 1 << 20);

        Assert.Equal("from the parent|", System.Text.Encoding.ASCII.GetString(output, 0, 16));
        Assert.Equal(16 + 3_000_000, output.Length);
        Assert.All(output[16..], b => Assert.Equal(0, b));
        Assert.Equal(3, exitCode);
        Assert.Equal(["one", "two"], errors);
    }

    [Fact]
    public void TheChildStartsWithSigpipeAtItsDefaultAndNoSignalBlocked()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The runtime ignores SIGPIPE; a child that inherited that would only see errors once its reader went away.
        var lines = System.Text.Encoding.ASCII.GetString(Run("exec cat /proc/self/status").Output).Split('\n');
        ulong Mask(string name) => Convert.ToUInt64(lines.Single(l => l.StartsWith(name + ":\t", StringComparison.Ordinal))[(name.Length + 2)..], 16);

        // Signal n is bit n - 1 of the hexadecimal mask, so SIGPIPE, 13, is bit 12 (0x1000).
        Assert.Equal(0UL, Mask("SigIgn") & (1UL << (13 - 1)));
        Assert.Equal(0UL, Mask("SigBlk"));
    }

    [Fact]
    public void AKilledChildEndsWithItsSignalAndAMissingProgramIsRefusedWithWhy()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // exec puts sleep in the shell's place, so the kill reaches it and no grandchild keeps the
        // output open.
        using (var child = SocketChild.Start("/bin/sh", ["-c", "exec sleep 60"], _ => { }))
        {
            Assert.False(child.HasExited);
            child.Kill();
            Assert.True(child.WaitForExit(Patience));
            // Death by a signal reads as 128 plus its number: 137 for SIGKILL.
            Assert.Equal(128 + 9, child.ExitCode);
            Assert.Equal(0, child.Output.Read(new byte[16]));
        }

        var refused = Assert.Throws<IOException>(() => SocketChild.Start("/nonexistent/ffmpeg", [], _ => { }));
        Assert.Equal("/nonexistent/ffmpeg could not be started: No such file or directory", refused.Message);
    }
}
