using Engine.Cameras;

namespace Engine.Tests.Cameras;

public sealed class FrameDoubleBufferTests
{
    [Fact]
    public void AnImageWrittenInPlaceIsTakenOnlyWhenFinishedAndReplacesOneNotTakenYet()
    {
        var buffer = new FrameDoubleBuffer();
        buffer.Publish([new Rgba32(1, 1, 1)], 1, 1);
        Rgba32[] front = [];

        var back = buffer.BeginWrite(1, 1);
        Assert.False(buffer.TryTake(ref front, out _, out _));
        back[0] = new Rgba32(2, 2, 2);
        buffer.EndWrite(1, 1);

        Assert.True(buffer.TryTake(ref front, out var width, out var height));
        Assert.Equal((new Rgba32(2, 2, 2), 1, 1), (front[0], width, height));
        // The next image is written into the other buffer, never the one the main thread holds.
        buffer.BeginWrite(1, 1)[0] = new Rgba32(3, 3, 3);
        Assert.Equal(new Rgba32(2, 2, 2), front[0]);
    }
}
