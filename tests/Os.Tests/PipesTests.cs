/*
 * Checks Pipes.TryGrow on a real pipe and on a memory stream by the number it returns, which is 0
 * when nothing was grown.
 */
using System.IO.Pipes;

namespace Os.Tests;

public sealed class PipesTests
{
    [Fact]
    public void APipeGrowsToWhatIsAskedUpToTheLargestAndAnythingElseStaysAsItIs()
    {
        using var pipe = new AnonymousPipeServerStream(PipeDirection.In);
        using var file = new MemoryStream();

        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(1 << 18, Pipes.TryGrow(pipe, 1 << 18));
            // 8 MiB is over the limit, so Pipes.Largest comes back.
            Assert.Equal(Pipes.Largest, Pipes.TryGrow(pipe, 8 << 20));
        }
        else
        {
            Assert.Equal(0, Pipes.TryGrow(pipe, 1 << 18));
        }

        Assert.Equal(0, Pipes.TryGrow(file, 1 << 18));
    }
}
