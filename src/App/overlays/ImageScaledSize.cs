using System.Numerics;
using Engine.Rendering;

/// <summary>
/// Keeps 3D markers (joints, bones, measurement spheres) the same size relative to the camera image whatever the
/// window's shape: where the fit shows the image smaller or larger than the screen's height, they follow.
/// </summary>
public sealed class ImageScaledSize : Component
{
    private readonly List<(Transform Transform, Vector3 Scale)> _objects = [];
    private readonly List<(LineRenderer Line, float Start, float End)> _lines = [];
    private float _applied = 1f;

    /// <summary>The image's height on screen over the screen's height: the vertical spread of the mapping.</summary>
    public static float ImageToScreen => TaviUtils.Instance is { } utils && utils.correction_ratio.y > 0f ? utils.correction_ratio.y : 1f;

    public void Add(SceneObject obj) => _objects.Add((obj.Transform, obj.Transform.LocalScale));

    public void Add(LineRenderer line) => _lines.Add((line, line.StartWidth, line.EndWidth));

    public override void LateUpdate()
    {
        var factor = ImageToScreen;
        if (factor == _applied)
        {
            return;
        }

        _applied = factor;
        foreach (var (transform, scale) in _objects)
        {
            transform.LocalScale = scale * factor;
        }

        foreach (var (line, start, end) in _lines)
        {
            line.StartWidth = start * factor;
            line.EndWidth = end * factor;
        }
    }
}
