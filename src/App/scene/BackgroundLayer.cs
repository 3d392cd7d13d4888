using Engine.Rendering;

/// <summary>The camera image behind everything: "TaviVisualization" and the template of its textured quad.</summary>
public static class BackgroundLayer
{
    public const string ObjectName = "TaviVisualization";

    /// <summary>Where the fitted image leaves the window uncovered (another window shape), it shows black.</summary>
    private static readonly ColorF Margin = ColorF.Black;

    public static TaviVisualization Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.MainCamera is { } camera)
        {
            camera.Background = Margin;
        }

        var obj = scene.CreateObject(ObjectName);
        var visualization = obj.AddComponent<TaviVisualization>();
        visualization.genericLayerTemplate = Layer;
        visualization.ShowBackgroundLayer = SceneDefaults.ShowBackgroundLayer;

        // The number keys turn the simulated phone, so every turn and fit of the image can be seen.
        obj.AddComponent<DeviceOrientationKeys>();
        return visualization;
    }

    // Hidden until the first processed frame gives it a texture, so no blank quad shows at start.
    private static SceneObject Layer(Scene scene, SceneObject? parent)
    {
        var layer = scene.CreateObject("Layer", parent);
        var renderer = layer.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Quad;
        renderer.Material = new Material(Shader.Find("Unlit/Texture"));
        renderer.Enabled = false;
        return layer;
    }
}
