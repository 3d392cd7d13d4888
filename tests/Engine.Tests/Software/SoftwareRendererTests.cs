/*
 * Draws small scenes with SoftwareRenderer and checks single pixels or the bounds of a colour. The
 * constructor builds a scene with a camera and a UI canvas; a test adds images, labels or a quad,
 * calls Render, and reads the returned SoftwareCanvas. Positions count from the bottom left in At,
 * while the Pixels array starts with the top row. Tests that compare two states change the same
 * object and call Render again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Software;
using Engine.Ui;

namespace Engine.Tests.Software;

/// <summary>The headless screenshot renderer: placement, orientation, fills, text and the PNG file.</summary>
public sealed class SoftwareRendererTests
{
    /// <summary>
    /// The fake device's screen and the rendered picture both use this size, so one UI unit is one
    /// pixel and rectangles can be checked by plain pixel positions.
    /// </summary>
    private const int W = 80;
    private const int H = 60;
    /// <summary>
    /// Opaque black, so that coloured pixels stand out and half-transparent ones have a known
    /// colour behind them.
    /// </summary>
    private static readonly ColorF Backdrop = new(0f, 0f, 0f, 1f);
    private static readonly Rgba32 Red = new(255, 0, 0);

    private readonly Scene _scene;
    private readonly Canvas _canvas;

    public SoftwareRendererTests()
    {
        var services = EngineServices.CreateFakes();
        ((FakeDeviceServices)services.Device).SetScreenSize(W, H);
        _scene = new Scene(services);
        _scene.CreateObject("Camera").AddComponent(new SceneCamera { Background = Backdrop });
        _canvas = UiFactory.CreateCanvas(_scene, "Canvas");
    }

    /// <summary>
    /// With the anchors and pivot at zero, position is the distance of the image's lower left
    /// corner from the screen's. Images added later are drawn over earlier ones, which several
    /// tests rely on.
    /// </summary>
    private UiImage BottomLeftImage(Vector2 position, Vector2 size, ColorF color, Sprite? sprite = null)
    {
        var image = UiFactory.CreateImage(_canvas.SceneObject, "Image", size, color, sprite);
        image.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = position;
        return image;
    }

    /// <summary>
    /// Steps the scene once before drawing. Values set on an object since the last call are
    /// therefore in place for this picture.
    /// </summary>
    private SoftwareCanvas Render()
    {
        _scene.Step();
        return new SoftwareRenderer().Render(_scene, W, H);
    }

    [Fact]
    public void AnImageLandsWhereItsRectIsCountingUpFromTheBottomLeft()
    {
        BottomLeftImage(new Vector2(10, 5), new Vector2(20, 10), ColorF.Red);
        var canvas = Render();

        // The image covers x from 10 to 29 and y from 5 to 14. The first point lies inside, the
        // next one above it and the last one to its left.
        Assert.Equal(Red, canvas.At(15, 10));
        Assert.Equal(Backdrop.ToRgba32(), canvas.At(15, 20));
        Assert.Equal(Backdrop.ToRgba32(), canvas.At(5, 10));
        // Stored top row first, as the PNG file wants: screen row 10 from the bottom is stored row H - 1 - 10.
        Assert.Equal(Red, canvas.Pixels[((H - 1 - 10) * W) + 15]);
    }

    [Fact]
    public void TintMultipliesTheSpriteAndAlphaBlendsOverWhatIsBehind()
    {
        BottomLeftImage(Vector2.Zero, new Vector2(W, H), new ColorF(1f, 1f, 1f, 1f));
        BottomLeftImage(Vector2.Zero, new Vector2(W, H), new ColorF(0f, 0f, 1f, 0.5f), Sprites.WhiteSquare);
        var pixel = Render().At(40, 30);

        // Half of the white behind shows through the blue: red and green become 0.5 * 255 = 127.5,
        // rounded to 128, and blue is 0.5 * 255 from each layer, so 255.
        Assert.Equal((128, 128, 255), (pixel.R, pixel.G, pixel.B));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 5, 30, 35, 30)]   // left half shown, right half not
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 35, 30, 5, 30)]   // from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, 20, 5, 20, 35)]     // bottom half
    [InlineData(FillMethod.Radial360, 0, 0.25f, 30, 30, 10, 10)]  // top-right quarter, not bottom-left
    public void FillsShowOnlyTheirPart(FillMethod fill, int origin, float amount, int inX, int inY, int outX, int outY)
    {
        // A 40 x 40 image has its middle at 20, so each pair of points lies clearly on different
        // sides of the fill's edge.
        var image = BottomLeftImage(Vector2.Zero, new Vector2(40, 40), ColorF.Red);
        image.Fill = fill;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var canvas = Render();

        Assert.Equal(Red, canvas.At(inX, inY));
        Assert.Equal(Backdrop.ToRgba32(), canvas.At(outX, outY));
    }

    [Fact]
    public void SlicedSpritesKeepTheirBordersAndPreserveAspectKeepsTheShape()
    {
        // 8 × 8 with a 2-pixel red frame round a blue middle, nine-sliced, stretched to 40 × 40.
        var framed = Sprite.Draw(8, 8, (x, y) => x < 2 || y < 2 || x > 5 || y > 5 ? new Rgba32(255, 0, 0) : new Rgba32(0, 0, 255), border: 2);
        // Without smoothing between texels the edge between frame and middle stays sharp, and
        // exact colours can be compared.
        framed.Texture.Bilinear = false;
        BottomLeftImage(Vector2.Zero, new Vector2(40, 40), ColorF.White, framed);
        // The 2 x 1 sprite keeps its shape in a 40 x 40 box, so it is drawn 40 x 20 and centred,
        // from y = 10 to 29. That puts y = 20 inside it and y = 5 in the empty strip below.
        var wide = BottomLeftImage(new Vector2(40, 0), new Vector2(40, 40), ColorF.White, Sprite.Draw(2, 1, (_, _) => new Rgba32(0, 255, 0)));
        wide.PreserveAspect = true;
        var canvas = Render();

        Assert.Equal(Red, canvas.At(1, 20));
        // This tells slicing from plain stretching: the frame keeps its 2 pixels, so x = 4 is
        // already blue. Stretched five times, the frame would be 10 pixels wide and still red
        // here.
        Assert.Equal(new Rgba32(0, 0, 255), canvas.At(4, 20));
        Assert.Equal(new Rgba32(0, 255, 0), canvas.At(60, 20));
        Assert.Equal(Backdrop.ToRgba32(), canvas.At(60, 5));
    }

    [Fact]
    public void TheBackgroundQuadShowsItsTextureUprightAndTextDrawsInsideItsBox()
    {
        // Texture rows are stored top first: the top row red, the bottom row blue.
        var texture = new Texture2D(1, 2);
        texture.SetPixels([new Rgba32(255, 0, 0), new Rgba32(0, 0, 255)]);
        texture.Apply();
        var quad = _scene.CreateObject("Background");
        // The height that a camera with a 60 degree vertical view sees at distance 10: 2 * 10 *
        // tan(30 degrees), about 11.55. Scaled by 80 / 60 for the width, the quad fills the
        // screen.
        var height = 2f * 10f * MathF.Tan(MathF.PI / 6f);
        quad.Transform.Position = new Vector3(0, 0, 10);
        quad.Transform.LocalScale = new Vector3(height * W / H, height, 1);
        quad.AddComponent(new MeshRenderer { Material = new Material(Shader.Find("Unlit/Texture")) { MainTexture = texture } });
        var label = UiFactory.CreateText(_canvas.SceneObject, "Label", "Hi", 20f, ColorF.White);
        label.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).SizeDelta = new Vector2(40, 24);

        var canvas = Render();

        // Sampled at x = 60, to the right of the label's 40 pixels, so the text cannot disturb the
        // colours.
        Assert.True(canvas.At(60, H - 2).R > 200 && canvas.At(60, H - 2).B < 50, "top of the screen shows the texture's top row");
        Assert.True(canvas.At(60, 1).B > 200 && canvas.At(60, 1).R < 50, "bottom shows the bottom row");
        var lit = 0;
        for (var y = 0; y < 24; y++)
        {
            for (var x = 0; x < 40; x++)
            {
                // Red and green are both high in white text but not in the red or the blue of the
                // background, so this counts text pixels.
                lit += canvas.At(x, y) is { R: > 200, G: > 200 } ? 1 : 0;
            }
        }

        // The range is wide because the exact shape depends on the font. At least 10 pixels show
        // that text was drawn; at most 400 of the box's 960 show that it is not a solid block.
        Assert.InRange(lit, 10, 400);
    }

    [Fact]
    public void ALabelShadowFallsRightAndDownAndFadesWithTheText()
    {
        BottomLeftImage(Vector2.Zero, new Vector2(W, H), ColorF.White);
        // Starts with transparent text over white. A shadow that ignored the text's alpha would
        // leave dark pixels and fail the first check.
        var label = UiFactory.CreateText(_canvas.SceneObject, "Label", "I", 40f, ColorF.White.WithAlpha(0f));
        label.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).SizeDelta = new Vector2(W, H);
        label.Shadow = ColorF.Black;
        label.ShadowOffset = 3f;

        Assert.DoesNotContain(Render().Pixels, p => p.R < 200);

        label.Color = ColorF.White;
        var canvas = Render();
        // The start values lie outside the picture, so the first dark pixel replaces them, and a
        // maximum still at -1 means that none was found.
        var (darkMinX, darkMaxY, glyphMinX, glyphMaxY) = (W, -1, W, -1);
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                if (canvas.At(x, y).R < 60)
                {
                    (darkMinX, darkMaxY) = (Math.Min(darkMinX, x), Math.Max(darkMaxY, y));
                }
            }
        }

        // The white glyph hides most of its shadow; what shows is to its right and below its top.
        Assert.True(darkMaxY >= 0, "the shadow is drawn");
        label.Shadow = ColorF.Clear;
        // Draws the same letter in black without its shadow to measure where the glyph itself
        // lies. White on white, it could not be found in the first picture.
        label.Color = ColorF.Black;
        canvas = Render();
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                if (canvas.At(x, y).R < 60)
                {
                    (glyphMinX, glyphMaxY) = (Math.Min(glyphMinX, x), Math.Max(glyphMaxY, y));
                }
            }
        }

        // Because white text covers part of the shadow, the comparison uses the shadow's visible
        // left and top edges, which must be inside the glyph's.
        Assert.True(darkMinX > glyphMinX, "the shadow starts right of the glyph");
        Assert.True(darkMaxY < glyphMaxY, "the shadow's top is below the glyph's top");
    }

    [Fact]
    public void APanelWhoseShaderIsABackdropBlursWhatIsBehindByTheParametersItsShaderNames()
    {
        // Red left of x = 40, blue right of it; a panel over the seam.
        BottomLeftImage(Vector2.Zero, new Vector2(40, H), ColorF.Red);
        BottomLeftImage(new Vector2(40, 0), new Vector2(40, H), ColorF.Blue);
        var panel = BottomLeftImage(new Vector2(20, 10), new Vector2(40, 40), ColorF.White);
        // The shader does not hold the values itself: it names two parameters, and the renderer
        // looks them up on the material. The names set below must match these.
        var frosted = new Material(Shader.Register("Test/Frosted", null, new BackdropBlur("_Radius", "_Tint")));
        frosted.SetFloat("_Radius", 4f);
        // A clear tint adds no colour, so what shows in the panel is the blurred background alone.
        frosted.SetColor("_Tint", ColorF.Clear);
        panel.Material = frosted;

        var blurred = Render();
        Assert.Equal(Red, blurred.At(10, 30));
        // This point is under the panel but 10 pixels from the seam, too far for a radius of 4 to
        // bring in blue. The point before it lies outside the panel.
        Assert.Equal(Red, blurred.At(30, 30));
        Assert.True(blurred.At(39, 30) is { R: > 60, B: > 60 } && blurred.At(40, 30) is { R: > 60, B: > 60 }, "the seam is blurred");

        // The same panel with the ordinary shader covers the seam in plain white, so the blur came
        // from the material.
        panel.Material = new Material(Shader.Find("UI/Default"));
        Assert.Equal(new Rgba32(255, 255, 255), Render().At(39, 30));
    }

    /// <summary>The smallest box holding every pixel that <paramref name="match"/> picks, or null.</summary>
    private static (int MinX, int MinY, int MaxX, int MaxY)? Bounds(SoftwareCanvas canvas, Func<Rgba32, bool> match)
    {
        (int MinX, int MinY, int MaxX, int MaxY)? box = null;
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                if (match(canvas.At(x, y)))
                {
                    // The first match makes a box of one pixel, and later ones widen it. With no
                    // match the box stays null, which callers use to check that a colour is
                    // absent.
                    box = box is { } b ? (Math.Min(b.MinX, x), Math.Min(b.MinY, y), Math.Max(b.MaxX, x), Math.Max(b.MaxY, y)) : (x, y, x, y);
                }
            }
        }

        return box;
    }

    /// <summary>
    /// These colour tests have wide limits because the edges of letters are smoothed and blend with
    /// what is behind them.
    /// </summary>
    private static bool IsWhite(Rgba32 p) => p is { R: > 200, G: > 200, B: > 200 };

    private static bool IsRed(Rgba32 p) => p is { R: > 120, G: < 80, B: < 80 };

    [Fact]
    public void AnOutlineRingsTheLettersOnEverySideUnderTheTextAndGoesWithIt()
    {
        var label = UiFactory.CreateText(_canvas.SceneObject, "Label", "I", 40f, ColorF.White, TextAlign.MiddleCenter);
        label.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).SizeDelta = new Vector2(W, H);
        label.Outline = ColorF.Red;
        label.OutlineWidth = 3f;

        var canvas = Render();
        // Value throws when the box is null, so missing text or a missing outline fails the test
        // here.
        var text = Bounds(canvas, IsWhite)!.Value;
        var outline = Bounds(canvas, IsRed)!.Value;
        Assert.True(outline.MinX < text.MinX && outline.MaxX > text.MaxX, $"outline {outline} round the text {text} across");
        Assert.True(outline.MinY < text.MinY && outline.MaxY > text.MaxY, $"outline {outline} round the text {text} up and down");
        // The middle of the letter must be white: an outline drawn after the text would colour it
        // red.
        Assert.True(IsWhite(canvas.At((text.MinX + text.MaxX) / 2, (text.MinY + text.MaxY) / 2)), "the text is drawn over its outline");

        label.Outline = ColorF.Clear;
        Assert.Null(Bounds(Render(), IsRed));
        label.Outline = ColorF.Red;
        label.Color = ColorF.White.WithAlpha(0f);
        // With the text transparent but the outline still set, the picture must be as dark as the
        // backdrop, so the outline fades along with its text.
        Assert.Null(Bounds(Render(), p => p.R > 10));
    }

    [Fact]
    public void ALabelOnAPlateIsKeptInsideTheScreenWhenAskedTo()
    {
        // A line of 15.6 pixels whose point is 10 pixels from the right edge: the text runs past it.
        var camera = _scene.MainCamera!;
        var label = _scene.CreateObject("Label").AddComponent(new TextMesh3D
        {
            Text = "WWW",
            CharacterSize = 3f,
            Anchor = TextAlign.MiddleLeft,
            Background = new ColorF(0f, 0f, 1f, 1f),
        });
        // Viewport x is (80 - 10) / 80 = 0.875, at half height and 10 units in front of the
        // camera, which puts the label's left end on pixel 70.
        label.Transform.Position = camera.ViewportToWorldPoint(new Vector3((W - 10f) / W, 0.5f, 10f));
        static bool IsBlue(Rgba32 p) => p is { B: > 200, R: < 80 };

        var cut = Render();
        // The label reaches the last column, 79, and is cut off there, which shows that it is not
        // moved unless asked.
        Assert.Equal(W - 1, Bounds(cut, p => IsWhite(p) || IsBlue(p))!.Value.MaxX);
        Assert.True(Bounds(cut, IsBlue)!.Value.MinX >= W - 10, "the plate starts at the label's point");

        label.KeepOnScreen = true;
        var kept = Render();
        var text = Bounds(kept, IsWhite)!.Value;
        var plate = Bounds(kept, IsBlue)!.Value;
        // The plate counts, not just the text: its right edge must also stay clear of the margin.
        Assert.True(plate.MaxX <= W - 1 - (int)Engine.Drawing.UiDrawer.LabelMargin, $"plate {plate} inside the right margin");
        Assert.True(plate.MinX < text.MinX && plate.MaxX > text.MaxX && plate.MinY < text.MinY && plate.MaxY > text.MaxY, $"plate {plate} round the text {text}");
        // Only 10 pixels were free right of the label's point, so a text wider than 30 must have
        // been moved and not just cut.
        Assert.True(text.MaxX - text.MinX > 30, "the whole text is drawn");
    }

    /// <summary>
    /// The cases follow from a margin of 4. A label from 10 to 30 fits and stays; one starting at
    /// -5 moves by 9 to reach 4; one ending at 110 moves by -14 to end at 96. A size of 200 cannot
    /// fit into 100, so its start goes to 4, from 2 by 2 and from 50 by -46, which keeps the
    /// beginning readable.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 100f, 0f)]
    [InlineData(-5f, 20f, 100f, 9f)]
    [InlineData(90f, 20f, 100f, -14f)]
    [InlineData(2f, 200f, 100f, 2f)]
    [InlineData(50f, 200f, 100f, -46f)]
    public void ALabelTooLongForTheScreenStartsAtItsMargin(float start, float size, float extent, float shift) =>
        Assert.Equal(shift, Engine.Drawing.UiDrawer.ShiftInside(start, size, extent));

    [Fact]
    public void APngFileHoldsExactlyThePixels()
    {
        BottomLeftImage(new Vector2(10, 5), new Vector2(20, 10), ColorF.Red);
        var canvas = Render();
        var path = Path.Combine(Path.GetTempPath(), $"software-{Guid.NewGuid():N}.png");
        try
        {
            PngFile.Write(path, canvas.Pixels, canvas.Width, canvas.Height);
            // Reads the file back with a separate PNG decoder, so an error in the writer is not
            // hidden by a matching one in a reader of our own.
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

            Assert.Equal((W, H), (image.Width, image.Height));
            // Compares raw bytes, so the order of the channels and of the rows must both match:
            // Rgba32 lies in memory as red, green, blue, alpha, and the rows are top first.
            Assert.Equal(System.Runtime.InteropServices.MemoryMarshal.AsBytes(canvas.Pixels.AsSpan()).ToArray(), image.Data);
            // Looks for files named after the picture with a leading dot, so a temporary file left
            // by the write fails the test. The GUID in the name keeps parallel runs apart.
            Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "." + Path.GetFileName(path) + "*"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
