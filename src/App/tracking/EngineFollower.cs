using Engine.Cameras;

/// <summary>
/// Keeps the engine on the camera in use: before the camera input hands on this frame's image, it tells the engine
/// choice which camera plays (one picked in the window, a dropped file, or one that fell back to the next), so the
/// library is switched between calls. The simulated hand is in the scene (its driver moves it, its keys are named)
/// while the synthetic camera plays or the simulated engine runs.
/// </summary>
internal sealed class EngineFollower : Component
{
    public const string ObjectName = "EngineFollower";

    private readonly EngineChoice _choice;

    public EngineFollower(EngineChoice choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        _choice = choice;
    }

    /// <summary>The camera input whose camera decides; set in the scene.</summary>
    public InputManagerPhoneCamera? cameraInput;

    /// <summary>The simulated hand's driver object, active while the hand is in the scene; set in the scene.</summary>
    public SceneObject? simulatedHand;

    /// <summary>The camera the frames come from; null before one is open.</summary>
    public ICameraDevice? Camera => cameraInput?.backFacingCamera;

    public override void Update() => Follow();

    /// <summary>Switches the engine and the simulated hand to the camera in use; true when the engine changed.</summary>
    public bool Follow()
    {
        if (Camera is not { } camera)
        {
            return false;
        }

        var synthetic = camera.Name == SyntheticCameraDevice.DefaultName;
        var changed = _choice.Follow(synthetic, camera.Name);
        var handInScene = HandInScene(synthetic, _choice);
        if (simulatedHand is not null && simulatedHand.ActiveSelf != handInScene)
        {
            simulatedHand.SetActive(handInScene);
        }

        return changed;
    }

    /// <summary>The simulated hand is in the scene while the synthetic camera draws it or the simulated engine reports it.</summary>
    public static bool HandInScene(bool syntheticCamera, EngineChoice choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        return syntheticCamera || choice.SimulatedRuns;
    }
}
