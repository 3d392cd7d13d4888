/*
 * Shows the two ways a Texture2D holds its pixels: built over a caller's array it shares that
 * array, built from a size it copies what SetPixels is given.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class Texture2DTests
{
    [Fact]
    public void ATextureOverAnArrayShowsWhatIsWrittenIntoItAndAPlainOneKeepsItsOwnCopy()
    {
        var pixels = new Rgba32[6];
        var shared = new Texture2D(3, 2, pixels);
        var own = new Texture2D(3, 2);

        pixels[4] = new Rgba32(1, 2, 3);
        own.SetPixels(pixels);
        // Passes the shared texture its own array, which must leave the pixels intact.
        shared.SetPixels(pixels);
        pixels[5] = new Rgba32(4, 5, 6);

        Assert.Same(pixels, shared.PixelArray);
        Assert.Equal([new Rgba32(1, 2, 3), new Rgba32(4, 5, 6)], shared.Pixels[4..].ToArray());
        Assert.Equal([new Rgba32(1, 2, 3), default], own.Pixels[4..].ToArray());
        Assert.Throws<ArgumentException>(() => new Texture2D(3, 3, pixels));
        // Five pixels for a 3 x 2 texture are refused; the count must match.
        Assert.Throws<ArgumentException>(() => shared.SetPixels(pixels.AsSpan(1)));
    }
}
