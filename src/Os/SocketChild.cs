using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Os;

/// <summary>
/// A program started with a Unix socket as its standard output, for a child that streams many megabytes a second
/// to us (ffmpeg's raw video frames). Through a pipe each 4 KiB page is allocated, charged and freed by the kernel
/// on its way, and the two sides spin on the pipe's lock while the other copies; a socket moves the same bytes in
/// large buffers, for about a fifth less CPU time on both sides. Its standard error is a pipe, read line by line;
/// its standard input is ours, as <see cref="System.Diagnostics.Process"/> leaves it. Linux only: .NET's own
/// process start can give a child only pipes.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SocketChild : IDisposable
{
    private readonly Socket _output;
    private readonly Thread _errors;
    private readonly object _gate = new();
    private int? _exitCode;
    private bool _reaped;

    private SocketChild(int pid, Socket output, SafeFileHandle errors, Action<string> errorLine)
    {
        Id = pid;
        _output = output;
        Output = new NetworkStream(output, ownsSocket: false);
        _errors = new Thread(() => ReadLines(errors, errorLine)) { IsBackground = true, Name = "child errors" };
        _errors.Start();
    }

    public int Id { get; }

    /// <summary>The child's standard output; ends when the child closes it (or ends).</summary>
    public Stream Output { get; }

    /// <summary>
    /// Starts <paramref name="program"/> (a full path) with <paramref name="arguments"/> and this process's environment;
    /// each line it writes to its standard error goes to <paramref name="errorLine"/>, on a thread of its own.
    /// </summary>
    /// <param name="sendBuffer">asks for a socket buffer of this many bytes on the child's side (the system may give less)</param>
    /// <exception cref="IOException">the program could not be started; the message says why</exception>
    public static unsafe SocketChild Start(string program, IReadOnlyList<string> arguments, Action<string> errorLine, int sendBuffer = 0)
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentNullException.ThrowIfNull(errorLine);
        var sockets = stackalloc int[2];
        var pipe = stackalloc int[2];
        if (Native.SocketPair(Native.UnixDomain, Native.StreamSocket | Native.SocketCloseOnExec, 0, sockets) != 0)
        {
            throw Failed("a socket pair", System.Runtime.InteropServices.Marshal.GetLastPInvokeError());
        }

        // Both ends close on exec, so no other child started meanwhile inherits them; the child gets its end as its
        // standard output by a dup2, which keeps that one open across its exec.
        var ours = new Socket(new SafeSocketHandle(sockets[0], ownsHandle: true));
        SafeFileHandle? errorsRead = null;
        try
        {
            using var theirs = new Socket(new SafeSocketHandle(sockets[1], ownsHandle: true));
            if (sendBuffer > 0)
            {
                theirs.SendBufferSize = sendBuffer;
            }

            if (Native.Pipe2(pipe, Native.OpenFlags.Linux.CloseOnExec) != 0)
            {
                throw Failed("a pipe", System.Runtime.InteropServices.Marshal.GetLastPInvokeError());
            }

            errorsRead = new SafeFileHandle(pipe[0], ownsHandle: true);
            using var errorsWrite = new SafeFileHandle(pipe[1], ownsHandle: true);
            var pid = Spawn(program, arguments, output: sockets[1], errors: pipe[1]);
            return new SocketChild(pid, ours, errorsRead, errorLine);
        }
        catch
        {
            ours.Dispose();
            errorsRead?.Dispose();
            throw;
        }
    }

    // posix_spawn with the two descriptors as standard output and error. A fresh program's signals: each at its
    // default (the runtime ignores SIGPIPE, and a child would inherit that), none blocked.
    private static unsafe int Spawn(string program, IReadOnlyList<string> arguments, int output, int errors)
    {
        string?[] argv = [program, .. arguments, null];
        string?[] environment = [.. Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Select(k => k + "=" + Environment.GetEnvironmentVariable(k)), null];
        var actions = stackalloc byte[Native.SpawnActionsSize];
        var attributes = stackalloc byte[Native.SpawnAttributesSize];
        var all = stackalloc byte[Native.SignalSetSize];
        var none = stackalloc byte[Native.SignalSetSize];
        Check(Native.SpawnActionsInit(actions), "the start's file actions");
        try
        {
            Check(Native.SpawnAttributesInit(attributes), "the start's attributes");
            try
            {
                Check(Native.SpawnAddDup2(actions, output, 1), "the start's file actions");
                Check(Native.SpawnAddDup2(actions, errors, 2), "the start's file actions");
                _ = Native.FillSignals(all);
                _ = Native.EmptySignals(none);
                Check(Native.SpawnSetFlags(attributes, Native.SpawnDefaultSignals), "the start's attributes");
                Check(Native.SpawnSetDefaultSignals(attributes, all), "the start's attributes");
                Check(Native.SpawnSetSignalMask(attributes, none), "the start's attributes");
                int pid;
                var error = Native.Spawn(&pid, program, actions, attributes, argv, environment);
                if (error != 0)
                {
                    throw new IOException($"{program} could not be started: {new System.ComponentModel.Win32Exception(error).Message}");
                }

                return pid;
            }
            finally
            {
                _ = Native.SpawnAttributesDestroy(attributes);
            }
        }
        finally
        {
            _ = Native.SpawnActionsDestroy(actions);
        }
    }

    // The posix_spawn calls return their error number.
    private static void Check(int error, string what)
    {
        if (error != 0)
        {
            throw Failed(what, error);
        }
    }

    private static IOException Failed(string what, int error) =>
        new($"Could not make {what} for a child: {new System.ComponentModel.Win32Exception(error).Message}");

    private static void ReadLines(SafeFileHandle errors, Action<string> errorLine)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(errors, FileAccess.Read, bufferSize: 0), Encoding.UTF8);
            while (reader.ReadLine() is { } line)
            {
                errorLine(line);
            }
        }
        catch (IOException)
        {
            // The child went away mid-line.
        }
    }

    /// <summary>True once the child has ended (and been reaped).</summary>
    public bool HasExited => Reap(block: false);

    /// <summary>The child's exit code once it has ended (128 + the signal that ended it); -1 while it runs or when not known.</summary>
    public int ExitCode
    {
        get
        {
            lock (_gate)
            {
                return _exitCode ?? -1;
            }
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the child to end, and for its last error lines; true when it has.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!Reap(block: false))
        {
            if (Environment.TickCount64 >= until)
            {
                return false;
            }

            Thread.Sleep(5);
        }

        _errors.Join(timeout);
        return true;
    }

    /// <summary>Ends the child at once, if it still runs.</summary>
    public void Kill()
    {
        if (!HasExited)
        {
            _ = Native.Kill(Id, Native.KillSignal);
        }
    }

    private unsafe bool Reap(bool block)
    {
        lock (_gate)
        {
            if (_reaped)
            {
                return true;
            }

            int status;
            var pid = Native.WaitPid(Id, &status, block ? 0 : Native.NoHang);
            if (pid == Id)
            {
                // Exited normally: its code; ended by a signal: 128 + the signal, as a shell says.
                _exitCode = (status & 0x7F) == 0 ? (status >> 8) & 0xFF : 128 + (status & 0x7F);
            }
            else if (pid == 0 || (pid < 0 && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == Native.Interrupted))
            {
                return false;
            }

            // Reaped, or reaped by someone else (ECHILD: a runtime that reaps every child): gone either way.
            _reaped = true;
            return true;
        }
    }

    /// <summary>Closes our end of the output, ends the child if it still runs and reaps it.</summary>
    public void Dispose()
    {
        Output.Dispose();
        _output.Dispose();
        Kill();
        Reap(block: true);
    }
}
