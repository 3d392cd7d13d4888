namespace Engine.Devices;

/// <summary>The integer codes of device and screen orientation.</summary>
public static class Orientation
{
    public const int Unknown = 0;
    public const int Portrait = 1;
    public const int PortraitUpsideDown = 2;
    public const int LandscapeLeft = 3;
    public const int LandscapeRight = 4;
    public const int FaceUp = 5;
    public const int FaceDown = 6;
    public const int AutoRotation = 5;

    /// <summary>A desktop window counts as portrait when taller than wide, else as landscape left.</summary>
    public static int ForScreenSize(int width, int height) => height > width ? Portrait : LandscapeLeft;
}
