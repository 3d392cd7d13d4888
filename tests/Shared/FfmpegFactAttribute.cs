namespace Tests.Shared;

/// <summary>A fact that needs ffmpeg; skipped with the reason when it is not on PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute() => Skip = TestData.FfmpegSkipReason;
}

public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() => Skip = TestData.FfmpegSkipReason;
}
