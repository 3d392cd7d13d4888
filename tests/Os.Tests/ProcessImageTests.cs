namespace Os.Tests;

public sealed class ProcessImageTests
{
    // As the kernel writes them: every argument, the last included, followed by a NUL.
    [Theory]
    [InlineData("app\0--frames\03\0", new[] { "app", "--frames", "3" })]
    [InlineData("app\0--video\0\0", new[] { "app", "--video", "" })]
    [InlineData("app\0\0\0--simulate\0", new[] { "app", "", "", "--simulate" })]
    public void TheCommandLineComesBackArgumentForArgumentEmptyOnesIncluded(string cmdline, string[] arguments) =>
        Assert.Equal(arguments, ProcessImage.Arguments(System.Text.Encoding.UTF8.GetBytes(cmdline)));
}
