using System.Diagnostics;
using System.Net.Sockets;

namespace Tests.Shared;

/// <summary>
/// One path of each kind in a temporary folder, for tests that check what the app does with each: a regular file,
/// a missing one, a device, a FIFO, a socket, a folder, and a symbolic link to each. The device is made with mknod
/// where the test user may (root); elsewhere it is /dev/null itself, a real device that exists for every user.
/// </summary>
public sealed class PathKindFixture : IDisposable
{
    public const string Regular = "regular";
    public const string Missing = "missing";
    public const string Device = "device";
    public const string Fifo = "fifo";
    public const string Socket = "socket";
    public const string Folder = "folder";
    public const string LinkPrefix = "link to ";

    public static readonly string[] Plain = [Regular, Missing, Device, Fifo, Socket, Folder];

    /// <summary>Every kind, then a link to every kind.</summary>
    public static readonly string[] All = [.. Plain, .. Plain.Select(k => LinkPrefix + k)];

    private readonly List<System.Net.Sockets.Socket> _sockets = [];

    public PathKindFixture()
    {
        Root = Directory.CreateTempSubdirectory("path-kinds-").FullName;
    }

    public string Root { get; }

    /// <summary>True when the device is one this fixture made with mknod, false when it is /dev/null.</summary>
    public bool DeviceMadeHere { get; private set; }

    /// <summary>Whether this system has the kinds at all (not on Windows).</summary>
    public static bool Supported => !OperatingSystem.IsWindows() && File.Exists("/dev/null");

    /// <summary>A fresh path of <paramref name="kind"/> named after <paramref name="name"/> in <see cref="Root"/>.</summary>
    public string Make(string kind, string name = "target")
    {
        var safe = name.Replace('/', '_').TrimStart('-');
        if (kind.StartsWith(LinkPrefix, StringComparison.Ordinal))
        {
            var target = Make(kind[LinkPrefix.Length..], safe + "-linked");
            var link = Path.Combine(Root, safe + "-link-" + kind[LinkPrefix.Length..]);
            File.CreateSymbolicLink(link, target);
            return link;
        }

        var path = Path.Combine(Root, safe + "-" + kind);
        switch (kind)
        {
            case Regular:
                File.WriteAllText(path, "as it was\n");
                return path;
            case Missing:
                return path;
            case Device:
                if (Run("mknod", path, "c", "1", "3"))
                {
                    DeviceMadeHere = true;
                    return path;
                }

                return "/dev/null";
            case Fifo:
                if (!Run("mkfifo", path))
                {
                    throw new InvalidOperationException("mkfifo failed");
                }

                return path;
            case Socket:
                var socket = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                _sockets.Add(socket);
                return path;
            case Folder:
                Directory.CreateDirectory(path);
                return path;
            default:
                throw new ArgumentException("no such kind: " + kind, nameof(kind));
        }
    }

    /// <summary>What a path of <paramref name="kind"/> is once the app has run: a regular file with its content, a kind name, or "missing".</summary>
    public static string Now(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return Now(info.ResolveLinkTarget(returnFinalTarget: true)!.FullName);
        }

        if (Directory.Exists(path))
        {
            return Folder;
        }

        if (!info.Exists)
        {
            return Missing;
        }

        // The runtime sees no file type; the size and the mode's type bits are read back through stat(1).
        var psi = new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true };
        using var stat = Process.Start(psi)!;
        var type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type switch
        {
            "regular file" or "regular empty file" => Regular + ": " + File.ReadAllText(path),
            "character special file" or "block special file" => Device,
            "fifo" => Fifo,
            "socket" => Socket,
            _ => type,
        };
    }

    public void Dispose()
    {
        foreach (var socket in _sockets)
        {
            socket.Dispose();
        }

        Directory.Delete(Root, recursive: true);
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
