/*
 * Composes a frame in a fixed order: Render sizes the textures, collects the main camera's
 * effects, picks window or texture as destination, then draws scene, labels and interface. The
 * interface code gets this object as its painter, so Quad, Fan, Glyph and Blur run inside Render
 * and rely on the pass and culling state it has set. Two equally sized render textures are shared:
 * _target holds the picture, _spare takes blur copies and shader effect output. On the CPU side
 * _cpuPixels is top row first and _flipBuffer bottom row first. Present and ReadPixels need an
 * earlier Render that went to the texture.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using RlShader = Raylib_cs.Shader;

namespace Engine.Window;

/// <summary>
/// Draws one whole frame into a render texture: the 3D scene through the main camera, 3D labels, the interface
/// layer (with panels that blur what lies behind them), then the camera's image effects. The result stays in
/// <see cref="Result"/> for the screen and for screenshots.
/// </summary>
internal sealed class RaylibFrame : IPainter, IDisposable
{
    private readonly GpuTextures _textures = new();
    private readonly RaylibScene3D _scene3D;
    private readonly SceneDrawList _drawList = new();
    private readonly UiDrawer _ui = new();
    private readonly RaylibFont _font;
    private readonly List<IPostEffect> _effects = [];
    private readonly ILog _log;
    /// <summary>
    /// Keeps failures too, as a default entry with Id 0, so a missing or broken shader is looked up
    /// and reported once, not on each frame.
    /// </summary>
    private readonly Dictionary<string, RlShader> _shaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Effects that threw in ApplyOnCpu. Entries stay for the life of this object, so the same
    /// effect is not retried.
    /// </summary>
    private readonly HashSet<IPostEffect> _failedEffects = [];
    /// <summary>
    /// Uniform locations by shader id and uniform name; a negative location is cached as well.
    /// </summary>
    private readonly Dictionary<(uint, string), int> _locations = [];
    private RenderTexture2D _target;
    private RenderTexture2D _spare;
    private Rgba32[] _cpuPixels = [];
    private int _width;
    private int _height;

    public RaylibFrame(ILog log)
    {
        _log = log;
        _font = new RaylibFont(log);
        _scene3D = new RaylibScene3D(_textures);
    }

    public IFontMetrics Font => _font;

    /// <summary>
    /// ApplyShader swaps the two textures, so this can be a different one after each Render. Fetch
    /// it anew instead of keeping a copy.
    /// </summary>
    public RenderTexture2D Result => _target;

    public int Width => _width;

    public int Height => _height;

    /// <summary>True when the last frame went straight to the window; false when it is in <see cref="Result"/>.</summary>
    public bool DrewToScreen { get; private set; }

    /// <summary>
    /// Draws a frame. Without image effects it goes straight to the window, inside a drawing pass the caller has
    /// begun, so the window's multisampling smooths edges; with effects, or when <paramref name="offscreen"/>, it
    /// goes to the render texture.
    /// </summary>
    public void Render(Scene scene, int width, int height, bool offscreen)
    {
        // Needed even when drawing straight to the window: Corner, Glyph and Blur convert with
        // _width and _height, and Blur copies into _spare.
        EnsureTargets(width, height);
        var camera = scene.MainCamera;
        _effects.Clear();
        camera?.GetPostEffects(_effects);
        // _effects is still empty when there is no camera, so such a frame goes to the window
        // unless offscreen is asked for.
        DrewToScreen = !offscreen && _effects.Count == 0;
        if (!DrewToScreen)
        {
            Raylib.BeginTextureMode(_target);
        }

        // Alpha is forced to 1 so that a see-through background colour still clears to an opaque
        // picture.
        Raylib.ClearBackground(RaylibScene3D.ToColor((camera?.Background ?? ColorF.Black).WithAlpha(1f)));
        if (camera is not null)
        {
            _drawList.Build(scene, camera);
            _scene3D.Draw(_drawList, camera);
        }

        // Must follow the 3D pass, which turns culling on again at its end. Painter shapes take
        // their corners from the caller, and a mirrored one would vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        if (camera is not null)
        {
            // The list is built only when there is a camera; without this check, labels from an
            // earlier frame would be drawn again.
            foreach (var label in _drawList.Labels)
            {
                _ui.DrawLabel(label, this);
            }
        }

        _ui.Draw(scene, this);

        // Culling applies when the batch is drawn, so the batch must go out before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (!DrewToScreen)
        {
            // Flushes pending draws and unbinds _target, which the effects are about to sample or
            // read back.
            Raylib.EndTextureMode();
            ApplyEffects();
        }

        _textures.EndFrame();
    }

    /// <summary>Draws the finished frame to the window (render textures are stored upside down).</summary>
    public void Present()
    {
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            Vector2.Zero, 0f, Color.White);
    }

    /// <summary>The finished frame's pixels, top row first.</summary>
    public Rgba32[] ReadPixels()
    {
        // Returns the shared buffer, not a copy: the next read or CPU effect overwrites it, so a
        // caller that keeps the pixels has to copy them.
        ReadTarget(_target);
        return _cpuPixels;
    }

    /// <summary>
    /// origin, right and up are corner positions, not offsets, so the shape may be any
    /// parallelogram. With origin (10,10), right (30,10) and up (10,20), the fourth corner is right
    /// + up - origin = (30,20).
    /// </summary>
    public void Quad(EngineTexture? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ColorF tint)
    {
        var (tex, w, h) = Bind(texture);
        var c = RaylibScene3D.ToColor(tint);
        // Asked before Begin, so that a full batch is flushed between shapes and not in the middle
        // of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var far = right + up - origin;
        Corner(up, source, 0f, 1f, w, h);
        Corner(origin, source, 0f, 0f, w, h);
        Corner(right, source, 1f, 0f, w, h);
        Corner(far, source, 1f, 1f, w, h);
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    /// <summary>
    /// Points are fractions along the two edges: (0,0) is origin, (1,1) the far corner, and the
    /// same fractions pick the texture position. Triangles fan out from points[0], which fills
    /// convex outlines; fewer than three points enclose nothing and draw nothing.
    /// </summary>
    public void Fan(EngineTexture? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ReadOnlySpan<Vector2> points, ColorF tint)
    {
        if (points.Length < 3)
        {
            return;
        }

        var (tex, w, h) = Bind(texture);
        var c = RaylibScene3D.ToColor(tint);
        var du = right - origin;
        var dv = up - origin;
        // A slight over-estimate: n points give n - 2 triangles of four vertices, so five points
        // use 12 of the 20 asked for.
        Rlgl.CheckRenderBatchLimit(points.Length * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            // One fan triangle as a quad with its last corner doubled (see RaylibScene3D).
            Corner(origin + (du * points[0].X) + (dv * points[0].Y), source, points[0].X, points[0].Y, w, h);
            Corner(origin + (du * points[i].X) + (dv * points[i].Y), source, points[i].X, points[i].Y, w, h);
            Corner(origin + (du * points[i + 1].X) + (dv * points[i + 1].Y), source, points[i + 1].X, points[i + 1].Y, w, h);
            Corner(origin + (du * points[i + 1].X) + (dv * points[i + 1].Y), source, points[i + 1].X, points[i + 1].Y, w, h);
        }

        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    public void Glyph(char c, Vector2 topLeft, float size, bool bold, ColorF color)
    {
        // The line box is taller than the em; centre the glyph in it.
        var lineHeight = size * _font.LineHeight / _font.BaseSize;
        // The offset is added after the conversion, where y runs down, so it lowers the glyph.
        // With size 20, LineHeight 48 and BaseSize 40 the line is 24 high and the glyph moves down
        // by 2.
        var window = WindowMath.ToWindowScreen(topLeft, _height) + new Vector2(0f, (lineHeight - size) / 2f);
        _font.Draw(c, window, size, bold, RaylibScene3D.ToColor(color));
    }

    public void Blur(RectF screenRect, float radius, ColorF tint)
    {
        var shader = ShaderFor(UiDrawer.BlurShader);
        if (shader is not { } blur)
        {
            // Without the shader the background would show through sharp, so the panel is made at
            // least 0.85 opaque: alpha 0.3 becomes 0.85, while 0.9 stays.
            Quad(null, new RectF(0, 0, 1, 1), screenRect.Min, new Vector2(screenRect.XMax, screenRect.YMin),
                new Vector2(screenRect.XMin, screenRect.YMax), tint.WithAlpha(Math.Max(0.85f, tint.A)));
            return;
        }

        // What is drawn cannot be read while drawn into: copy it aside, then draw the panel from the copy.
        if (DrewToScreen)
        {
            CopyScreenToSpare();
        }
        else
        {
            // Ending the pass first flushes what is queued into _target. Afterwards _target is
            // bound again without clearing, so drawing goes on over the same picture. Both
            // branches leave _spare with its bottom row first, which the source rectangle below
            // depends on.
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(_spare);
            Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(_target);
        }

        SetFloat(blur, "_Distortion", radius);
        SetVec4(blur, "_Color", tint);
        // The size of one pixel in texture coordinates, e.g. 0.00125 across for a width of 800.
        // EnsureTargets keeps both sides at 1 or more, so this never divides by zero.
        SetVec2(blur, "texelSize", new Vector2(1f / _width, 1f / _height));
        Raylib.BeginShaderMode(blur);
        // Only the destination needs window coordinates. The copy has its bottom row first, so the
        // source keeps the engine's Y, and its negative height turns the picture upright. At a
        // height of 600, a panel with Y 100 and height 50 reads rows 100 to 150 and lands at
        // window y 450.
        var window = WindowMath.ToWindowRect(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height, _height);
        Raylib.DrawTexturePro(_spare.Texture, new Rectangle(screenRect.X, screenRect.Y, screenRect.Width, -screenRect.Height),
            new Rectangle(window.X, window.Y, window.W, window.H), Vector2.Zero, 0f, Color.White);
        // Draws the batch with the uniforms set above, so the next panel can set its own without
        // changing this one.
        Raylib.EndShaderMode();
        // The interface drawing that follows counts on the state Render chose, so it is set again
        // after the pass and shader changes.
        Rlgl.DisableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var shader in _shaders.Values)
        {
            if (shader.Id != 0)
            {
                Raylib.UnloadShader(shader);
            }
        }

        // Both textures are created together, so _target's id answers for _spare too. It is 0 when
        // no frame was ever rendered.
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_spare);
        }

        _font.Dispose();
        _textures.Dispose();
    }

    /// <summary>
    /// Runs in list order. Each step takes its input from _target and leaves its result there, so
    /// shader and CPU effects can be mixed. A shader effect whose shader is unavailable falls back
    /// to its CPU version.
    /// </summary>
    private void ApplyEffects()
    {
        foreach (var effect in _effects)
        {
            if (effect is IShaderEffect shaded && ShaderFor(shaded.EffectMaterial.Shader.Name) is { } shader)
            {
                ApplyShader(shader, shaded.EffectMaterial);
            }
            else
            {
                ApplyOnCpu(effect);
            }
        }
    }

    /// <summary>
    /// Draws _target through the shader into _spare, since a texture cannot be sampled while it is
    /// rendered into, then swaps the two so the result becomes the next effect's input. Of the
    /// material only "intensity" is passed on, as 1 when absent; another property would have to be
    /// set here as well.
    /// </summary>
    private void ApplyShader(RlShader shader, Rendering.Material material)
    {
        SetFloat(shader, "intensity", material.HasProperty("intensity") ? material.GetFloat("intensity") : 1f);
        Raylib.BeginTextureMode(_spare);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        (_target, _spare) = (_spare, _target);
    }

    private void ApplyOnCpu(IPostEffect effect)
    {
        if (_failedEffects.Contains(effect))
        {
            return;
        }

        // Writing back comes last, so an effect that throws halfway leaves _target as it was
        // before it.
        try
        {
            ReadTarget(_target);
            effect.Apply(_cpuPixels, _width, _height);
            WriteTarget(_target);
        }
        catch (Exception ex)
        {
            // A broken effect must not end the frame loop; say so once and leave it out.
            _failedEffects.Add(effect);
            _log.Error("Image effect {0} failed and is switched off: {1}", effect.GetType().Name, ex.Message);
        }
    }

    private unsafe void ReadTarget(RenderTexture2D target)
    {
        var count = _width * _height;
        if (_cpuPixels.Length != count)
        {
            _cpuPixels = new Rgba32[count];
        }

        var data = (Rgba32*)Rlgl.ReadTexturePixels(target.Texture.Id, _width, _height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            // GL rows run bottom-up; engine buffers are top row first.
            for (var y = 0; y < _height; y++)
            {
                // With a height of 3, row 0 of the buffer comes from GL row 2, row 1 from 1 and
                // row 2 from 0.
                new ReadOnlySpan<Rgba32>(data + ((_height - 1 - y) * _width), _width).CopyTo(_cpuPixels.AsSpan(y * _width, _width));
            }
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not know, so they
            // are freed even when copying throws.
            Raylib.MemFree(data);
        }
    }

    /// <summary>The window's pixels so far into the spare render texture, stored bottom row first like a render target.</summary>
    private unsafe void CopyScreenToSpare()
    {
        // Shapes still waiting in the batch are not in the framebuffer yet and would be missing
        // from the copy.
        Rlgl.DrawRenderBatchActive();
        var screen = (Rgba32*)Rlgl.ReadScreenPixels(_width, _height);
        try
        {
            var count = _width * _height;
            if (_flipBuffer is null || _flipBuffer.Length != count)
            {
                _flipBuffer = new Rgba32[count];
            }

            for (var y = 0; y < _height; y++)
            {
                // Screen pixels arrive top row first, so the rows are reversed to match what a
                // render texture holds.
                new ReadOnlySpan<Rgba32>(screen + (y * _width), _width).CopyTo(_flipBuffer.AsSpan((_height - 1 - y) * _width, _width));
            }

            fixed (Rgba32* data = _flipBuffer)
            {
                Raylib.UpdateTexture(_spare.Texture, data);
            }
        }
        finally
        {
            Raylib.MemFree(screen);
        }
    }

    private unsafe void WriteTarget(RenderTexture2D target)
    {
        var flipped = ArrayPoolFlip();
        fixed (Rgba32* data = flipped)
        {
            Raylib.UpdateTexture(target.Texture, data);
        }
    }

    /// <summary>
    /// Upload buffer, bottom row first, shared by CopyScreenToSpare and WriteTarget. Each fills it
    /// completely and uploads it at once, so nothing has to survive between uses.
    /// </summary>
    private Rgba32[]? _flipBuffer;

    /// <summary>
    /// Despite the name nothing is rented: it returns the one _flipBuffer, refilled from _cpuPixels
    /// with its rows reversed and valid until the next flip.
    /// </summary>
    private Rgba32[] ArrayPoolFlip()
    {
        if (_flipBuffer is null || _flipBuffer.Length != _cpuPixels.Length)
        {
            _flipBuffer = new Rgba32[_cpuPixels.Length];
        }

        for (var y = 0; y < _height; y++)
        {
            _cpuPixels.AsSpan(y * _width, _width).CopyTo(_flipBuffer.AsSpan((_height - 1 - y) * _width, _width));
        }

        return _flipBuffer;
    }

    private void EnsureTargets(int width, int height)
    {
        // A zero-sized window still gets a 1 by 1 texture.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _width && height == _height && _target.Id != 0)
        {
            return;
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_spare);
        }

        _target = Raylib.LoadRenderTexture(width, height);
        _spare = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_spare.Texture, TextureFilter.Bilinear);
        (_width, _height) = (width, height);
    }

    /// <summary>
    /// No texture means the library's default one, with size 1 by 1, so that a source rectangle of
    /// (0,0,1,1) covers it whole.
    /// </summary>
    private (uint Id, float Width, float Height) Bind(EngineTexture? texture)
    {
        if (texture is null)
        {
            return (Rlgl.GetTextureIdDefault(), 1f, 1f);
        }

        var gpu = _textures.Get(texture);
        return (gpu.Id, texture.Width, texture.Height);
    }

    /// <summary>
    /// s and t are fractions of the source region. For a texture 64 high and a region with Y 16 and
    /// Height 16, t = 1 gives 1 - 32/64 = 0.5. The texture coordinate is set before the vertex
    /// because the vertex takes the current one.
    /// </summary>
    private void Corner(Vector2 screen, RectF source, float s, float t, float width, float height)
    {
        // Source regions are measured up from the image's bottom; the GPU copy keeps the top row first.
        Rlgl.TexCoord2f((source.X + (s * source.Width)) / width, 1f - ((source.Y + (t * source.Height)) / height));
        Rlgl.Vertex2f(screen.X, _height - screen.Y);
    }

    /// <summary>
    /// Compiles on first use and caches by name. Null tells the caller to take its fallback: an
    /// unknown name gives it silently, a failed compile after one warning.
    /// </summary>
    private RlShader? ShaderFor(string name)
    {
        if (!_shaders.TryGetValue(name, out var shader))
        {
            var source = Engine.Rendering.Shader.Exists(name) ? Engine.Rendering.Shader.Find(name).FragmentSource : null;
            shader = source is null ? default : Compile(source);
            if (source is not null && !Raylib.IsShaderValid(shader))
            {
                _log.Warning("Shader {0} could not be compiled; drawing without it.", name);
                shader = default;
            }

            _shaders[name] = shader;
        }

        return shader.Id == 0 ? null : shader;
    }

    private static unsafe RlShader Compile(string fragment)
    {
        // The native side reads a C string, so the terminating zero has to be added by hand.
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = bytes)
        {
            // Null for the vertex stage selects the library's default vertex shader.
            return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }
    }

    private int Location(RlShader shader, string name)
    {
        if (!_locations.TryGetValue((shader.Id, name), out var location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            _locations[(shader.Id, name)] = location;
        }

        return location;
    }

    /// <summary>
    /// A negative location means the shader has no such active uniform, so the value is skipped;
    /// the other setters do the same.
    /// </summary>
    private void SetFloat(RlShader shader, string name, float value)
    {
        var location = Location(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
    }

    private void SetVec2(RlShader shader, string name, Vector2 value)
    {
        var location = Location(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);
        }
    }

    private void SetVec4(RlShader shader, string name, ColorF value)
    {
        var location = Location(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, new Vector4(value.R, value.G, value.B, value.A), ShaderUniformDataType.Vec4);
        }
    }
}
