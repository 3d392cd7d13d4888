// Stand-ins until the engine's rendering and interface types land; deleted after the merge.
#pragma warning disable CA1822, IDE0060
namespace Engine.Rendering
{
    public sealed class Texture2D
    {
        private readonly Rgba32[] _pixels;

        public Texture2D(int w, int h)
        {
            Width = w;
            Height = h;
            _pixels = new Rgba32[w * h];
        }

        public int Width { get; private set; }

        public int Height { get; private set; }

        public int Version { get; private set; }

        public Span<Rgba32> Pixels => _pixels;

        public void SetPixels(ReadOnlySpan<Rgba32> pixels) => pixels[.._pixels.Length].CopyTo(_pixels);

        public void Apply() => Version++;
    }
}

namespace Engine.Ui
{
    public sealed class UiText : Component
    {
        public string Text { get; set; } = string.Empty;
    }

    public sealed class UiSlider : Component
    {
        public float Value { get; set; }
    }

    public sealed class AnimationPlayer : Component
    {
        public string? CurrentState { get; private set; }

        public void Play(string state) => CurrentState = state;
    }
}
