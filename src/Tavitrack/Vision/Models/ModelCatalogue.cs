namespace Tavitrack.Vision.Models;

/// <summary>
/// One model file of the pinned package: the entry it sits in and that entry's size in the pinned package, the
/// model's bytes within it (from <paramref name="Start"/> up to <paramref name="End"/>), and the hash they must have.
/// </summary>
internal sealed record ModelFile(string FileName, string PackageEntry, long EntrySize, long Start, long End, string Sha256)
{
    public long Size => End - Start;
}

/// <summary>Paths of the four checked model files.</summary>
public sealed record ModelPaths(string Folder, string PalmFull, string PalmLite, string LandmarkFull, string LandmarkLite)
{
    public string Palm(bool lite) => lite ? PalmLite : PalmFull;
    public string Landmark(bool lite) => lite ? LandmarkLite : LandmarkFull;
}

/// <summary>The pinned package and the four model files taken from it, each with the SHA-256 it must have.</summary>
public static class ModelCatalogue
{
    public const string PackageName = "@mediapipe/hands";
    public const string PackageVersion = "0.4.1675469240";
    public const string PackageSpec = PackageName + "@" + PackageVersion;

    private const string PackedAssets = "package/hands_solution_packed_assets.data";
    private const long PackedAssetsSize = 4326731;

    internal static readonly ModelFile PalmFull = new("palm_detection_full.tflite", PackedAssets, PackedAssetsSize, 11, 2341291,
        "2f25e740121983f68ffc05f99991d524dc0ea812134f6316a26125816941ee85");
    internal static readonly ModelFile PalmLite = new("palm_detection_lite.tflite", PackedAssets, PackedAssetsSize, 2341291, 4326731,
        "e9a4aaddf90dda56a87235303cf00e4c2d3fb28725f68fd88772997dac905c18");
    internal static readonly ModelFile LandmarkFull = new("hand_landmark_full.tflite", "package/hand_landmark_full.tflite", 5478688, 0, 5478688,
        "8c026882c9ec059ce0f8e75266bee5a9a23c341a40e0000df755374d3d1b9b68");
    internal static readonly ModelFile LandmarkLite = new("hand_landmark_lite.tflite", "package/hand_landmark_lite.tflite", 2071408, 0, 2071408,
        "d7fde8ac11f8ce03f8663775bfc323f4fc9f2a38062b4f4efa142874ef5b2a48");

    /// <summary>
    /// More than the pinned package holds, packed (13.2 MB) or unpacked (24.5 MB): an archive beyond it is not that
    /// package, and is not read further.
    /// </summary>
    internal const long MaxPackageBytes = 64L * 1024 * 1024;

    internal static IReadOnlyList<ModelFile> All { get; } = [PalmFull, PalmLite, LandmarkFull, LandmarkLite];

    /// <summary>Where each of the four files sits in <paramref name="folder"/>.</summary>
    internal static ModelPaths PathsIn(string folder) => new(folder,
        Path.Combine(folder, PalmFull.FileName), Path.Combine(folder, PalmLite.FileName),
        Path.Combine(folder, LandmarkFull.FileName), Path.Combine(folder, LandmarkLite.FileName));
}
