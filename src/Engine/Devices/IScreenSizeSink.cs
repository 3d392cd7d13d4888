namespace Engine.Devices;

/// <summary>Device services whose screen size follows the host's window (or the headless size).</summary>
public interface IScreenSizeSink
{
    public void SetScreenSize(int width, int height);
}
