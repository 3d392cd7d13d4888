/// <summary>The operations every tracking manager offers, in their fixed slot order.</summary>
public abstract class TaviTrackBase : Component
{
    public abstract void Init();

    public abstract void SetResolutionValues(int width, int height);

    public abstract void SetRuntimeConditions();

    public abstract void CalculateFPSAndProcessingTime();

    public abstract void ProcessTaviTrack();

    public abstract void UpdateTexturesWithNewInfo();

    public abstract void InstantiateSession();
}
