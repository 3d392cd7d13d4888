namespace Tavitrack.Engines;

/// <summary>
/// An engine whose answer follows from the camera image: shown the same image again (a 25 fps camera in a 60 fps
/// window), it repeats its last answer without the work, and its time-based filters see only new images.
/// </summary>
public interface IImageOnlyEngine
{
    /// <summary>
    /// Writes the last answer into <paramref name="hand"/>, its one-frame trigger cleared, if it still holds for a
    /// frame of this size and these settings; false, writing nothing, when the frame has to be processed anew.
    /// </summary>
    public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand);

    /// <summary>
    /// The same for a call that asked for <paramref name="hands"/>.Length entries: the last answer's entries and their
    /// count, if that answer was given for as many entries. An engine of one hand answers entry 0 alone.
    /// </summary>
    public bool TryAnswerAgain(int width, int height, in Session session, Span<HandInfo> hands, out int count)
    {
        count = 0;
        if (hands.IsEmpty || !TryAnswerAgain(width, height, session, ref hands[0]))
        {
            return false;
        }

        count = 1;
        return true;
    }
}
