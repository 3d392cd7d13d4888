using Tavitrack.Vision.Models;

namespace Tavitrack.Tests.Vision;

/// <summary>The real models, fetched once per test run through the same code the application uses, into the tests' own cache.</summary>
internal static class HandModels
{
    private static readonly Lazy<ModelFetchResult> Result = new(() => ModelStore.EnsureModels(TestModels.Folder, fetcher: TestModels.Fetcher));

    public static ModelPaths Paths => Result.Value.Paths ?? throw new InvalidOperationException(Result.Value.Error);

    public static string? SkipReason => Result.Value.Ok ? null
        : TestModels.Offline ? $"Hand models not in {TestModels.Folder}, and {TestModels.OfflineVariable}=1 fetches none"
        : "Hand models unavailable: " + Result.Value.Error;
}

/// <summary>A fact that needs the real models; skipped with the reason when they cannot be fetched (no npm or network).</summary>
public sealed class ModelFactAttribute : FactAttribute
{
    public ModelFactAttribute() => Skip = HandModels.SkipReason;
}

public sealed class ModelTheoryAttribute : TheoryAttribute
{
    public ModelTheoryAttribute() => Skip = HandModels.SkipReason;
}

/// <summary>A fact that needs the real models and ffmpeg to decode the video; skipped with the reason when either is missing.</summary>
public sealed class VideoModelFactAttribute : FactAttribute
{
    public VideoModelFactAttribute() => Skip = HandModels.SkipReason ?? TestData.FfmpegSkipReason;
}

public sealed class VideoModelTheoryAttribute : TheoryAttribute
{
    public VideoModelTheoryAttribute() => Skip = HandModels.SkipReason ?? TestData.FfmpegSkipReason;
}
