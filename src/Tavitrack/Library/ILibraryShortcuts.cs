namespace Tavitrack.Library;

/// <summary>
/// What a library may offer beyond the six entry points, so that work which would change nothing is skipped. Not an
/// entry point: our in-process library has it, a native one does not, and without it the application does all the
/// work (copies the occlusion buffer, has every frame processed).
/// </summary>
public interface ILibraryShortcuts
{
    /// <summary>False when the library never writes the occlusion buffer, so the application need not copy it into its texture on every frame.</summary>
    public bool WritesOcclusionBuffer { get; }

    /// <summary>
    /// The number of the camera image the buffer holds for the next ProcessFrame, as <see cref="HandledImage"/>
    /// counts them; the number of the image answered last lets the library answer as before without the work.
    /// </summary>
    public void SetImageSequence(long sequence);
}
