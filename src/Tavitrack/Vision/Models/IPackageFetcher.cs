namespace Tavitrack.Vision.Models;

/// <summary>Produces the package archive (a .tgz) in a working folder; npm in production, a fake in tests.</summary>
public interface IPackageFetcher
{
    /// <returns>the archive's path, or throws with a message a user can act on</returns>
    public string Fetch(string workFolder, string packageSpec);
}
