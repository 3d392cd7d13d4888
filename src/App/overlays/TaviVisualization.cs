using System.Numerics;
using Engine.Rendering;

/// <summary>The live camera image as a textured quad before the scene camera, turned and fitted on every processed frame.</summary>
public sealed class TaviVisualization : Component
{
    public const string BackgroundName = "Background";

    /// <summary>Distance of the layer before the camera; the fit reads it back from the layer's position.</summary>
    public const float LayerDistance = 10f;

    public SceneCamera? cam;

    /// <summary>Builds the layer: an object with a mesh renderer drawing a unit quad whose material takes a main texture.</summary>
    public Func<Scene, SceneObject?, SceneObject>? genericLayerTemplate;

    private bool _showBackgroundLayer;
    private Texture2D? _mirrored;
    private MeshRenderer? _backgroundMeshRenderer;
    private bool _subscribed;

    public bool ShowBackgroundLayer
    {
        get => _showBackgroundLayer;
        set => _showBackgroundLayer = value;
    }

    internal MeshRenderer? BackgroundRenderer => _backgroundMeshRenderer;

    public override void Start()
    {
        cam ??= Scene.MainCamera;
        InstantiateTavitrackMeshes();
        TaviTrackManager.OnTaviTrackFrameProcessed += HandleVisualizationOfUpdatedFrame;
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        if (_subscribed)
        {
            TaviTrackManager.OnTaviTrackFrameProcessed -= HandleVisualizationOfUpdatedFrame;
            _subscribed = false;
        }
    }

    private void InstantiateTavitrackMeshes()
    {
        if (genericLayerTemplate is null || cam is null)
        {
            return;
        }

        var layer = Scene.Instantiate(genericLayerTemplate, cam.SceneObject);
        layer.Name = BackgroundName;
        _backgroundMeshRenderer = layer.GetComponentInChildren<MeshRenderer>(true);
        layer.Transform.LocalPosition = new Vector3(0f, 0f, LayerDistance);
    }

    private void HandleVisualizationOfUpdatedFrame()
    {
        cam ??= Scene.MainCamera;
        DisplayBackground(TaviTrackManager.Instance?.Visualization_info.rgb_image, _backgroundMeshRenderer);
    }

    // A copy of the camera image, flipped; made again only when the size changes.
    private Texture2D? Mirrored(Texture2D? source, in Session session)
    {
        if (source is null)
        {
            return null;
        }

        if (_mirrored is null || _mirrored.Width != source.Width || _mirrored.Height != source.Height)
        {
            _mirrored = new Texture2D(source.Width, source.Height) { Name = "mirrored camera image" };
        }

        BackgroundFitting.MirrorInto(source.Pixels, _mirrored.Pixels, source.Width, source.Height,
            BackgroundFitting.IsQuarterTurn(session.add_on, session.orientation));
        _mirrored.Apply();
        return _mirrored;
    }

    private void DisplayBackground(Texture2D? backgroundTexture, MeshRenderer? renderer)
    {
        if (renderer is null)
        {
            return;
        }

        renderer.Enabled = _showBackgroundLayer;
        if (!_showBackgroundLayer || TaviUtils.Instance is not { } utils || TaviTrackManager.Instance is not { } manager)
        {
            return;
        }

        utils.OrientMeshRenderer(renderer);
        renderer.Material.MainTexture = utils.mirrorView ? Mirrored(backgroundTexture, manager.TaviTrack_Session) : backgroundTexture;
        utils.AjustBorders(renderer, manager.TaviTrack_Session);
    }
}
