namespace Tavitrack.Library;

/// <summary>
/// The rule for an image shown again (a 25 fps camera in a 60 fps window), kept here once for the camera input, the
/// manager and the library. The camera input numbers its new images from 1; a frame that carries the number of the
/// image last handled shows that very image, so what was done for it (a copy, an upload, an answer) still stands.
/// 0 is an image whose number is not known: never the same. Each party that skips work keeps one of these and
/// forgets it when its buffer or size changes.
/// </summary>
public sealed class HandledImage
{
    private long _number;

    /// <summary>The number of the image a camera shows now: the next one when it delivered a new image, or when none was numbered yet.</summary>
    public static long Next(long number, bool newImage) => newImage || number == 0 ? number + 1 : number;

    /// <summary>True when <paramref name="number"/> is that of the image last handled: the work done for it stands.</summary>
    public bool IsShownAgain(long number) => number != 0 && number == _number;

    /// <summary>The work for the image <paramref name="number"/> is done.</summary>
    public void Handled(long number) => _number = number;

    /// <summary>Nothing done stands any more (a new buffer or size, or the work failed).</summary>
    public void Forget() => _number = 0;
}
