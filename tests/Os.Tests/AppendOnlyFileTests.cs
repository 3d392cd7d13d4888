namespace Os.Tests;

public sealed class AppendOnlyFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("append-only-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Writers_with_their_own_descriptors_interleave_whole_lines_and_lose_none()
    {
        // Each writer opens the file itself, as separate processes do: a shared file position would overwrite lines.
        var path = Path.Combine(_dir, "logs", "shared.log");
        const int Writers = 8;
        const int Lines = 500;
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = Writers }, w =>
        {
            using var file = AppendOnlyFile.Open(path);
            for (var i = 0; i < Lines; i++)
            {
                // Long enough that a line cut into two writes would show.
                file.Append(System.Text.Encoding.UTF8.GetBytes($"writer {w} line {i} {new string((char)('a' + w), 3000)}\n"));
            }
        });

        var lines = File.ReadAllLines(path);
        Assert.Equal(Writers * Lines, lines.Length);
        for (var w = 0; w < Writers; w++)
        {
            var tail = " " + new string((char)('a' + w), 3000);
            var own = lines.Where(l => l.StartsWith($"writer {w} ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"writer {w} line {i}{tail}"), own);
        }
    }
}
