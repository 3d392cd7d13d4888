/*
 * Checks the conversion of the TFLite hand models to ONNX and the disk cache that holds its
 * results. One test runs a converted graph and a reference evaluator on the same random inputs and
 * compares every output the evaluator gives. The others take OnnxRunner.LoadConverted through its
 * cache in a temporary folder: a first conversion, a cut or unloadable cached graph, a damaged
 * model, and a graph that cannot be opened at all. Their steps build on each other, since each one
 * starts from the files the step before it left.
 */
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Models.Onnx;
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Tests.Vision.Models;

public class ConversionTests
{
    public static TheoryData<string> ModelNames => new() { "palm_full", "palm_lite", "landmark_full", "landmark_lite" };

    /// <summary>
    /// The last arm takes any other name, so a name added to ModelNames without an arm here would
    /// test the lite landmark model again instead of failing.
    /// </summary>
    private static string Model(string name) => name switch
    {
        "palm_full" => HandModels.Paths.PalmFull,
        "palm_lite" => HandModels.Paths.PalmLite,
        "landmark_full" => HandModels.Paths.LandmarkFull,
        _ => HandModels.Paths.LandmarkLite,
    };

    [ModelTheory]
    [MemberData(nameof(ModelNames))]
    public void ConvertedGraphAgreesWithReferenceEvaluationOnRandomInputs(string name)
    {
        var path = Model(name);
        var tflite = TfliteModel.Load(path);
        using var runner = new OnnxRunner(TfliteToOnnx.Convert(tflite), new OnnxThreading(2));
        // The fixed seed gives the same inputs on every run; the second trial continues the
        // sequence, so its input differs from the first.
        var rng = new Random(7);
        for (var trial = 0; trial < 2; trial++)
        {
            for (var i = 0; i < runner.Input.Length; i++)
            {
                runner.Input[i] = (float)rng.NextDouble();
            }

            // The evaluator gets its own copy, so nothing it does to the array can change what the
            // runner reads next.
            var expected = ReferenceEvaluator.Run(tflite, (float[])runner.Input.Clone());
            runner.Run();
            foreach (var (outName, want) in expected)
            {
                var got = runner.Output(outName);
                // Checked first because the comparison below walks only the expected values and
                // would miss extra ones in the output.
                Assert.Equal(want.Length, got.Length);
                // Float sums in another order differ by rounding; measured against the output's own scale.
                var scale = Math.Max(1.0, want.Max(Math.Abs));
                // With a largest expected value of 50 a difference of 0.005 passes; below 1 the
                // scale stays 1, so the limit is 0.0001 absolute.
                var worst = want.Select((w, i) => Math.Abs(w - got[i])).Max() / scale;
                Assert.True(worst <= 1e-4, $"{name}/{outName}: worst difference {worst:E2} of the output's scale");
            }
        }
    }

    [ModelTheory]
    [InlineData(ModelPrecision.Float)]
    [InlineData(ModelPrecision.Int8)]
    public void ConvertedGraphIsCachedByModelHashBesideTheOtherFormAndADamagedCacheIsRebuilt(ModelPrecision precision)
    {
        // A copy of one model in a folder of its own, so the shared cache is left alone.
        var dir = Path.Combine(Path.GetTempPath(), "tavitrack-onnx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var model = Path.Combine(dir, "hand_landmark_lite.tflite");
            File.Copy(HandModels.Paths.LandmarkLite, model);
            var other = precision == ModelPrecision.Float ? ModelPrecision.Int8 : ModelPrecision.Float;
            // Converted first, so that its file is already there while the tested form is written,
            // damaged and rebuilt.
            var otherGraph = OnnxRunner.LoadConverted(model, ModelCatalogue.LandmarkLite.Sha256, other);
            var onnx = OnnxRunner.LoadConverted(model, ModelCatalogue.LandmarkLite.Sha256, precision);
            var (cached, _) = OnnxRunner.CachePaths(model, ModelCatalogue.LandmarkLite.Sha256, precision);
            Assert.StartsWith($"{ModelCatalogue.LandmarkLite.Sha256}-c{TfliteToOnnx.Version}", Path.GetFileName(cached));
            Assert.Equal(onnx, File.ReadAllBytes(cached));
            Assert.NotEqual(otherGraph, onnx);

            // Half the graph no longer matches its checksum; the rebuilt one must equal the first
            // byte for byte, so conversion has to be deterministic.
            File.WriteAllBytes(cached, onnx[..(onnx.Length / 2)]);
            Assert.Equal(onnx, OnnxRunner.LoadConverted(model, ModelCatalogue.LandmarkLite.Sha256, precision));
            Assert.Equal(onnx, File.ReadAllBytes(cached));
            // The other form stays as it was.
            Assert.Equal(otherGraph, File.ReadAllBytes(OnnxRunner.CachePaths(model, ModelCatalogue.LandmarkLite.Sha256, other).Cached));

            // The model itself is checked before a conversion.
            File.Delete(cached);
            // With the cached graph gone the model has to be read, and its first 1000 bytes no
            // longer have the expected hash.
            File.WriteAllBytes(model, [.. File.ReadAllBytes(model)[..1000]]);
            Assert.Throws<InvalidDataException>(() => OnnxRunner.LoadConverted(model, ModelCatalogue.LandmarkLite.Sha256, precision));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [ModelFact]
    public void ACachedGraphThatMatchesItsChecksumButWillNotLoadIsConvertedAgainOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavitrack-onnx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var model = Path.Combine(dir, "hand_landmark_lite.tflite");
            File.Copy(HandModels.Paths.LandmarkLite, model);
            var good = OnnxRunner.LoadConverted(model, ModelCatalogue.LandmarkLite.Sha256);
            // Spelled out instead of asked from CachePaths, so a change to the folder or naming
            // scheme shows up here.
            var cached = Path.Combine(dir, "onnx", $"{ModelCatalogue.LandmarkLite.Sha256}-c{TfliteToOnnx.Version}.onnx");
            // Damaged before its checksum was written: the checksum agrees, the runtime does not.
            byte[] damaged = [.. good[..(good.Length / 3)], .. new byte[64]];
            File.WriteAllBytes(cached, damaged);
            File.WriteAllText(cached + ".sha256", Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(damaged)));

            // The callback throws on the damaged graph, which makes LoadConverted convert again
            // and call it a second time.
            using (var runner = OnnxRunner.LoadConverted(model, ModelCatalogue.LandmarkLite.Sha256, ModelPrecision.Float, onnx => new OnnxRunner(onnx, new OnnxThreading(1))))
            {
                Assert.Contains("Identity", runner.OutputNames);
            }

            Assert.Equal(good, File.ReadAllBytes(cached));

            // A graph that will not load even when freshly converted is tried once more, not forever.
            var opens = 0;
            // The cache holds the good graph again: open 1 fails on it, open 2 on the fresh
            // conversion, and that failure reaches the caller.
            Assert.Throws<InvalidOperationException>(() => OnnxRunner.LoadConverted<OnnxRunner>(model, ModelCatalogue.LandmarkLite.Sha256, ModelPrecision.Float,
                _ => throw new InvalidOperationException("open " + ++opens)));
            Assert.Equal(2, opens);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
