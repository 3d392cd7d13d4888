public delegate void OrientationChange();

/// <summary>Tells the menu to lay itself out again: on the first frame, on each screen rotation and when enabled.</summary>
public sealed class IconMainMenu : Component
{
    public int currentOrientation;

    // A desktop window changes size without turning; a new size needs a new layout just as a rotation does.
    private int _screenWidth;
    private int _screenHeight;

    public static event OrientationChange? OnOrientationChanged;

    public override void Start() => currentOrientation = 0;

    public override void OnEnable() => OnOrientationChanged?.Invoke();

    public override void Update() => CheckForScreenOrientationChange();

    public void CheckForScreenOrientationChange()
    {
        var device = Services.Device;
        var orientation = device.ScreenOrientation;
        var resized = _screenWidth != device.ScreenWidth || _screenHeight != device.ScreenHeight;
        if (orientation == currentOrientation && !resized)
        {
            return;
        }

        var firstCheck = _screenWidth == 0 && _screenHeight == 0;
        _screenWidth = device.ScreenWidth;
        _screenHeight = device.ScreenHeight;
        if (orientation != currentOrientation || !firstCheck)
        {
            currentOrientation = orientation;
            OnOrientationChanged?.Invoke();
        }
    }

    internal static void ResetStatics() => OnOrientationChanged = null;
}
