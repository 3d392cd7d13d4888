using Engine.Rendering;

/// <summary>The textures the tracking manager keeps for display.</summary>
public sealed class VisualizationInfo
{
    /// <summary>The camera image that was handed to the library.</summary>
    public Texture2D? rgb_image;

    /// <summary>What the library wrote into the occlusion buffer.</summary>
    public Texture2D? occlussion_rgb;
}
