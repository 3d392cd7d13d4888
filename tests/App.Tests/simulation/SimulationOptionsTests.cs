/*
 * Parses command lines and checks that the simulation, engine and camera choices reach the config,
 * and that an unknown engine gives no config but a message.
 */
using App.Cli;

namespace App.Tests.Simulation;

public class SimulationOptionsTests
{
    /// <summary>
    /// --simulate fills in the synthetic camera only when --camera names none, and it leaves the
    /// engine choice alone in either argument order.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, "auto", null)]
    [InlineData(new[] { "--simulate" }, true, "auto", "Synthetic camera")]
    [InlineData(new[] { "--simulate", "--camera", "Cam 2" }, true, "auto", "Cam 2")]
    [InlineData(new[] { "--engine", "vision" }, false, "vision", null)]
    [InlineData(new[] { "--engine", "none", "--simulate" }, true, "none", "Synthetic camera")]
    public void Simulate_and_engine_land_in_the_config(string[] args, bool simulate, string engine, string? camera)
    {
        var config = AppCli.Parse(args, out var message, _ => null, "/home/u");
        Assert.Null(message);
        Assert.Equal((simulate, engine, camera), (config!.Simulate, config.Engine, config.Camera));
    }

    [Fact]
    public void Unknown_engine_is_refused_with_the_choices()
    {
        Assert.Null(AppCli.Parse(["--engine", "magic"], out var message, _ => null, "/home/u"));
        // The message must repeat the refused word as well as offer a valid one.
        Assert.Contains("magic", message);
        Assert.Contains("sim", message);
    }
}
