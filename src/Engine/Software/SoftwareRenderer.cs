using Engine.Drawing;
using Engine.Rendering;

namespace Engine.Software;

/// <summary>
/// Draws a whole frame without a GPU, for screenshots of headless runs: the camera background and spheres and lines
/// projected with the main camera, 3D labels, then the interface layer, then the camera's image effects.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly SceneDrawList _drawList = new();
    private readonly SoftwareScene3D _scene3D = new();
    private readonly SoftwarePainter _painter = new();
    private readonly UiDrawer _ui = new();
    private readonly List<IPostEffect> _effects = [];

    public SoftwareCanvas Canvas => _painter.Canvas;

    /// <summary>Renders <paramref name="scene"/> at the given size; the pixels are in <see cref="Canvas"/>.</summary>
    public SoftwareCanvas Render(Scene scene, int width, int height)
    {
        var canvas = _painter.Canvas;
        canvas.Resize(width, height);
        var camera = scene.MainCamera;
        canvas.Clear(camera?.Background ?? ColorF.Black);
        if (camera is not null)
        {
            _drawList.Build(scene, camera);
            _scene3D.Draw(canvas, _drawList, camera);
            foreach (var label in _drawList.Labels)
            {
                _ui.DrawLabel(label, _painter);
            }
        }

        _ui.Draw(scene, _painter);
        if (camera is not null)
        {
            _effects.Clear();
            camera.GetPostEffects(_effects);
            foreach (var effect in _effects)
            {
                try
                {
                    effect.Apply(canvas.Pixels, canvas.Width, canvas.Height);
                }
                catch (Exception ex)
                {
                    scene.Log.Error("Image effect {0} failed: {1}", effect.GetType().Name, ex.Message);
                }
            }
        }

        return canvas;
    }

    /// <summary>Renders and writes a PNG file.</summary>
    public void Screenshot(Scene scene, int width, int height, string path)
    {
        var canvas = Render(scene, width, height);
        PngFile.Write(path, canvas.Pixels, canvas.Width, canvas.Height);
    }
}
