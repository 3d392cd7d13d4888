using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.ML.OnnxRuntime;

namespace Tavitrack.Vision.Models.Onnx;

/// <summary>
/// Keeps ONNX Runtime from collecting and sending usage data. Left alone, the runtime keeps a device id and queued
/// events under the user's cache folder and uploads them. It reads <see cref="Variable"/> from the native
/// environment once, when its environment is created; .NET's own environment does not reach the native one on
/// Unix, and <c>DisableTelemetryEvents</c> comes after the collector has started, so the variable is set natively
/// before the first runtime call. On Windows the runtime reports through the system's event tracing instead, which
/// its own <c>DisableTelemetryEvents</c> switches off; that call is made before the first session on every system.
/// </summary>
internal static unsafe class RuntimeTelemetry
{
    public const string Variable = "ORT_DISABLE_TELEMETRY";

    private static readonly object Gate = new();
    private static bool _off;

    /// <summary>Call before anything else of the runtime; later calls do nothing.</summary>
    public static void TurnOff()
    {
        lock (Gate)
        {
            if (_off)
            {
                return;
            }

            SetNative(Variable, "1");
            OrtEnv.Instance().DisableTelemetryEvents();
            _off = true;
        }
    }

    private static void SetNative(string name, string value)
    {
        // On Windows the process environment is the native one.
        Environment.SetEnvironmentVariable(name, value);
        if (Os.DesktopSystem.Current.SeparateNativeEnvironment)
        {
            SetInCLibrary(name, value);
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void SetInCLibrary(string name, string value)
    {
        if (!TryExport("setenv", out var setenv))
        {
            return;
        }

        var k = Marshal.StringToCoTaskMemUTF8(name);
        var v = Marshal.StringToCoTaskMemUTF8(value);
        try
        {
            _ = ((delegate* unmanaged<nint, nint, int, int>)setenv)(k, v, 1);
        }
        finally
        {
            Marshal.FreeCoTaskMem(k);
            Marshal.FreeCoTaskMem(v);
        }
    }

    // The C library is already loaded into every process; its symbols resolve through the main program.
    private static bool TryExport(string symbol, out nint address) =>
        NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), symbol, out address);
}
