using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Draws one whole frame: the 3D scene through the main camera, 3D labels, the interface layer (with panels that
/// blur what lies behind them), then the camera's image effects. The result stays in the render target for the
/// screen and for screenshots.
/// </summary>
internal sealed class RaylibFrame : IDisposable
{
    private readonly GpuTextures _textures = new();
    private readonly RenderTargets _targets = new();
    private readonly RaylibFont _font;
    private readonly ShaderCache _shaders;
    private readonly PixelReadback _readback;
    private readonly EffectChain _effects;
    private readonly RaylibPainter _painter;
    private readonly RaylibScene3D _scene3D;
    private readonly SceneDrawList _drawList = new();
    private readonly UiDrawer _ui = new();

    public RaylibFrame(ILog log)
    {
        _font = new RaylibFont(log);
        _shaders = new ShaderCache(log);
        _readback = new PixelReadback(_targets);
        _effects = new EffectChain(_targets, _shaders, _readback, log);
        _painter = new RaylibPainter(_textures, _font, _targets, _shaders, _readback);
        _scene3D = new RaylibScene3D(_textures);
    }

    public int Width => _targets.Width;

    public int Height => _targets.Height;

    /// <summary>True when the last frame went straight to the window; false when it is in the render target.</summary>
    public bool DrewToScreen { get; private set; }

    /// <summary>
    /// Draws a frame. Without image effects it goes straight to the window, inside a drawing pass the caller has
    /// begun, so the window's multisampling smooths edges; with effects, or when <paramref name="offscreen"/>, it
    /// goes to the render texture.
    /// </summary>
    public void Render(Scene scene, int width, int height, bool offscreen)
    {
        _targets.EnsureSize(width, height);
        var camera = scene.MainCamera;
        _effects.Collect(camera);
        DrewToScreen = !offscreen && _effects.IsEmpty;
        _painter.ToScreen = DrewToScreen;
        if (!DrewToScreen)
        {
            Raylib.BeginTextureMode(_targets.Target);
        }

        Raylib.ClearBackground(RaylibScene3D.ToColor((camera?.Background ?? ColorF.Black).WithAlpha(1f)));
        if (camera is not null)
        {
            _drawList.Build(scene, camera);
            _scene3D.Draw(_drawList, camera);
        }

        Rlgl.DisableBackfaceCulling();
        if (camera is not null)
        {
            foreach (var label in _drawList.Labels)
            {
                _ui.DrawLabel(label, _painter);
            }
        }

        _ui.Draw(scene, _painter);

        // Culling applies when the batch is drawn, so the batch must go out before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (!DrewToScreen)
        {
            Raylib.EndTextureMode();
            _effects.Apply();
        }

        _textures.EndFrame();
    }

    /// <summary>Draws the finished frame to the window.</summary>
    public void Present() => _targets.Present();

    /// <summary>The finished frame's pixels, top row first.</summary>
    public Rgba32[] ReadPixels() => _readback.ReadTarget();

    public void Dispose()
    {
        _shaders.Dispose();
        _targets.Dispose();
        _font.Dispose();
        _textures.Dispose();
    }
}
