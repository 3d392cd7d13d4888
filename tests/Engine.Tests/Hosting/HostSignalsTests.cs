/*
 * Calls SignalStop.Handle directly with hand-made PosixSignalContext objects, so no real signal is
 * sent. Cancel on the context shows who acts next: true holds back the system's default handling,
 * false leaves the signal to it.
 */
using System.Runtime.InteropServices;
using Engine.Hosting;
using Os;

namespace Engine.Tests.Hosting;

public sealed class HostSignalsTests
{
    [Fact]
    public void TheFirstSignalAsksTheRunToEndAndASecondIsLeftToTheSystem()
    {
        var asked = 0;
        using var stop = new SignalStop(() => asked++, DesktopSystem.Windows.SignalsEndingTheProcess);
        var first = new PosixSignalContext(PosixSignal.SIGINT);
        var second = new PosixSignalContext(PosixSignal.SIGINT);

        stop.Handle(first);
        stop.Handle(second);

        // Both signals are handled, yet the callback ran once, and the second context keeps Cancel
        // false so that the user can still force an end.
        Assert.Equal((true, false, 1), (first.Cancel, second.Cancel, asked));
    }

    [Fact]
    public void AClosedConsoleIsHeldUntilTheRunHasEnded()
    {
        using var closing = new ManualResetEventSlim();
        var stop = new SignalStop(closing.Set, DesktopSystem.Windows.SignalsEndingTheProcess);
        var context = new PosixSignalContext(PosixSignal.SIGHUP);

        // Handle blocks for this signal until Dispose releases it, so it needs its own thread;
        // called on the test thread it would never reach Dispose.
        var handler = new Thread(() => stop.Handle(context));
        handler.Start();
        Assert.True(closing.Wait(TimeSpan.FromSeconds(10)));
        // The system would end the process the moment the handler returns.
        Assert.True(handler.IsAlive);
        stop.Dispose();

        Assert.True(handler.Join(TimeSpan.FromSeconds(10)));
        Assert.True(context.Cancel);
    }
}
