/*
 * Checks DesktopDeviceServices for screen orientation, opening web addresses and vibration.
 * Nothing real happens: a MemoryLog collects the messages, a ManualClock moves when told to, and
 * the StartProcess and FindProgram hooks take the place of launching a program and searching PATH.
 * Each test builds its own device, so no state carries over.
 */
using System.Diagnostics;

namespace Engine.Tests.Devices;

public class DesktopDeviceServicesTests
{
    [Theory]
    [InlineData(1280, 720, 3)]
    [InlineData(720, 1280, 1)]
    [InlineData(800, 800, 3)]
    public void The_screen_orientation_follows_the_window_shape(int w, int h, int expected)
    {
        var device = new DesktopDeviceServices(new MemoryLog(), new ManualClock());
        device.SetScreenSize(w, h);
        // Asks for 1 in all three cases to show that the request is remembered but does not steer
        // the result. At 1280 x 720 the device still reads 3, and a square window counts as a wide
        // one.
        device.ScreenOrientation = 1;

        Assert.Equal(expected, device.ScreenOrientation);
        Assert.Equal(1, device.RequestedScreenOrientation);
        Assert.Equal(3, device.DeviceOrientation);
    }

    [Fact]
    public void Only_https_addresses_are_opened_and_as_a_single_argument()
    {
        var log = new MemoryLog();
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDeviceServices(log, new ManualClock())
        {
            StartProcess = p => { started.Add(p); return true; },
            FindProgram = name => "/usr/bin/" + name,
        };

        // The semicolon and $(x) would mean something to a shell. They must reach the opener
        // unchanged, as one entry of ArgumentList with UseShellExecute off.
        device.OpenUrl("https://example.org/terms-and-conditions/?a=1;b=$(x)");
        device.OpenUrl("file:///etc/passwd");
        device.OpenUrl("http://example.org/");
        device.OpenUrl("; rm -rf ~");

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.True(Path.IsPathRooted(info.FileName));
        Assert.Equal(["https://example.org/terms-and-conditions/?a=1;b=$(x)"], info.ArgumentList);
        Assert.Equal(
            ["Not opening file:///etc/passwd: only https addresses are opened.",
             "Not opening http://example.org/: only https addresses are opened.",
             "Not opening ; rm -rf ~: only https addresses are opened."],
            log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Without_a_browser_opener_on_PATH_the_user_is_told_and_nothing_starts()
    {
        var log = new MemoryLog();
        var started = 0;
        var device = new DesktopDeviceServices(log, new ManualClock())
        {
            StartProcess = _ => ++started > 0,
            FindProgram = _ => null,
        };

        device.OpenUrl("https://example.org/terms/");

        Assert.Equal(0, started);
        // The opener's name comes from the current system's description, so the expected message
        // holds on whichever platform runs the test.
        var opener = Os.DesktopSystem.Current.BrowserOpener;
        Assert.Equal($"Could not open https://example.org/terms/ in the browser: {opener} was not found on PATH; open the address in a browser yourself",
            Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void Vibration_logs_and_pulses_for_a_short_time()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        var device = new DesktopDeviceServices(log, clock);

        device.Vibrate();
        Assert.True(device.IsPulsing);
        // The pulse is measured on the manual clock, so it cannot run out before the check above,
        // however slow the machine is.
        clock.Advance(0.2);

        Assert.False(device.IsPulsing);
        Assert.Equal(1, device.Vibrations);
        Assert.Equal("Vibrate", Assert.Single(log.Lines).Text);
    }
}
