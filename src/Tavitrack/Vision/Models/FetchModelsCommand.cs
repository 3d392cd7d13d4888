namespace Tavitrack.Vision.Models;

/// <summary>The command that fetches and checks the hand models, for the application's command line.</summary>
public static class FetchModelsCommand
{
    /// <summary>Writes one progress line per step to <paramref name="output"/>; returns 0 when the models are ready, 1 otherwise.</summary>
    public static int Run(TextWriter output, string modelFolder, IPackageFetcher? fetcher = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var result = ModelStore.EnsureModels(modelFolder, output.WriteLine, fetcher);
        return result.Ok ? 0 : 1;
    }
}
