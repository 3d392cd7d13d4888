/*
 * Lends the renderer a GPU handle for an engine texture, creating, refilling or refiltering the
 * copy on the way. Get stamps each entry it serves with the frame being drawn, and EndFrame,
 * called once a frame, advances that count and periodically frees entries whose stamp is too old.
 * Dispose frees the rest, and like the other calls it needs the window's GL context still open.
 */
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Window;

/// <summary>
/// GPU copies of engine textures, keyed by texture id. Pixels go up only when a texture's version changed, into the
/// same GPU texture unless the size changed, so a 60 fps camera image costs one upload per new frame and nothing else.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private const int SweepEvery = 600;

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _stale = [];
    private int _frame;

    /// <summary>
    /// Counts creations and refills alike; a filter change alone does not count.
    /// </summary>
    public int Uploads { get; private set; }

    public GpuTexture Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
        }

        if (entry.Gpu.Id == 0 || entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
        {
            if (entry.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }

            entry.Gpu = Create(texture);
            entry.Version = texture.Version;
            // Stored as the opposite on purpose, so the comparison below differs and sets the
            // filter on the new GPU texture.
            entry.Bilinear = !texture.Bilinear;
            Uploads++;
        }
        else if (entry.Version != texture.Version)
        {
            Upload(entry.Gpu, texture);
            entry.Version = texture.Version;
            Uploads++;
        }

        if (entry.Bilinear != texture.Bilinear)
        {
            Raylib.SetTextureFilter(entry.Gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Bilinear = texture.Bilinear;
        }

        // EndFrame has not yet counted the frame being drawn, hence the plus one.
        entry.LastUsed = _frame + 1;
        // Entry is a struct, so the changes above sit in a local copy until stored back.
        _entries[texture.Id] = entry;
        return entry.Gpu;
    }

    /// <summary>Frees GPU copies of textures nobody drew for a while (textures dropped by the scene).</summary>
    public void EndFrame()
    {
        if (++_frame % SweepEvery != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (id, entry) in _entries)
        {
            // A texture last drawn in frame 599 has age 1 at sweep 600 and 601 at sweep 1200,
            // where it goes; one last drawn in frame 600 stays until 1800.
            if (_frame - entry.LastUsed > SweepEvery)
            {
                _stale.Add(id);
            }
        }

        foreach (var id in _stale)
        {
            Raylib.UnloadTexture(_entries[id].Gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static unsafe GpuTexture Create(EngineTexture texture)
    {
        // The image only borrows the pinned managed array, so it must not be unloaded as an image.
        fixed (Rgba32* data = texture.PixelArray)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    private static unsafe void Upload(GpuTexture gpu, EngineTexture texture)
    {
        fixed (Rgba32* data = texture.PixelArray)
        {
            // Reads as many pixels as the GPU texture holds; Get ensures equal sizes first.
            Raylib.UpdateTexture(gpu, data);
        }
    }

    private struct Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public int LastUsed;
        public bool Bilinear;
    }
}
