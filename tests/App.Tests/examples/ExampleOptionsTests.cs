/*
 * Checks how AppCli.Parse reads --example and --effect: values are matched without regard to case
 * and stored in lower case, the two options are independent, and a missing one leaves null.
 */
using App.Cli;

namespace App.Tests.Examples;

/// <summary>
/// Parse reports through two channels: on success a config and a null message, on failure a null
/// config and the message. The lookup passed in answers null to everything, so only the arguments
/// decide.
/// </summary>
public sealed class ExampleOptionsTests
{
    [Theory]
    [InlineData(new[] { "--example", "box" }, "box", null)]
    [InlineData(new[] { "--example", "RING" }, "ring", null)]
    [InlineData(new[] { "--effect", "bw" }, null, "bw")]
    [InlineData(new[] { "--effect", "Grayscale", "--example", "ring" }, "ring", "grayscale")]
    [InlineData(new string[0], null, null)]
    public void Examples_and_effects_are_chosen_on_the_command_line(string[] args, string? example, string? effect)
    {
        var config = AppCli.Parse(args, out var message, _ => null, "/home/u");

        Assert.Null(message);
        Assert.Equal((example, effect), (config!.Example, config.Effect));
    }

    [Theory]
    [InlineData("--example", "cube", "--example must be box or ring, not 'cube'")]
    [InlineData("--effect", "sepia", "--effect must be bw or grayscale, not 'sepia'")]
    public void An_unknown_choice_is_one_clear_message(string option, string value, string expected)
    {
        Assert.Null(AppCli.Parse([option, value], out var message, _ => null, "/home/u"));
        Assert.Equal(expected, message);
    }
}
