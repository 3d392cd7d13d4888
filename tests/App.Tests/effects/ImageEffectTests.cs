using Engine;
using Engine.Rendering;
using Engine.Software;

namespace App.Tests.Effects;

public sealed class ImageEffectTests
{
    private static Rgba32[] Pixels() => [new(255, 0, 0, 128), new(10, 200, 40), new(0, 0, 0, 0), new(255, 255, 255)];

    // 0.299 r + 0.587 g + 0.114 b, as the window's shader has it.
    private static readonly Rgba32[] Grey = [new(76, 76, 76, 128), new(125, 125, 125), new(0, 0, 0, 0), new(255, 255, 255)];

    [Fact]
    public void Grayscale_turns_every_pixel_into_its_grey_and_keeps_alpha()
    {
        var pixels = Pixels();

        new Grayscale().Apply(pixels, 2, 2);

        Assert.Equal(Grey, pixels);
        Assert.Equal("Hidden/Grayscale", new Grayscale().EffectMaterial.Shader.Name);
    }

    [Theory]
    [InlineData(0f, 255, 0)]
    [InlineData(0.5f, 166, 38)]
    [InlineData(1f, 76, 76)]
    [InlineData(4f, 76, 76)]
    [InlineData(-1f, 255, 0)]
    [InlineData(float.NaN, 255, 0)]
    public void BWEffect_fades_toward_grey_by_its_intensity(float intensity, byte red, byte green)
    {
        var pixels = Pixels();
        var effect = new BWEffect { intensity = intensity };

        effect.Apply(pixels, 2, 2);

        Assert.Equal(new Rgba32(red, green, green, 128), pixels[0]);
    }

    [Fact]
    public void BWEffect_hands_its_intensity_to_the_shader()
    {
        var effect = new BWEffect { intensity = 0.25f };
        Assert.Equal("Hidden/BWEffect", effect.EffectMaterial.Shader.Name);
        Assert.Equal(0.25f, effect.EffectMaterial.GetFloat("intensity"));

        effect.intensity = 0.75f;
        Assert.Equal(0.75f, effect.EffectMaterial.GetFloat("intensity"));
    }

    [Fact]
    public void An_enabled_effect_on_the_main_camera_greys_the_whole_drawn_frame()
    {
        var scene = new Scene(EngineServices.CreateFakes());
        var camera = scene.CreateObject("Main Camera").AddComponent<SceneCamera>();
        camera.Background = new ColorF(1f, 0f, 0f, 1f);
        var effect = camera.SceneObject.AddComponent<Grayscale>();
        effect.Enabled = false;
        scene.Step();
        var renderer = new SoftwareRenderer();

        Assert.Equal(new Rgba32(255, 0, 0), renderer.Render(scene, 8, 6).Pixels[0]);

        effect.Enabled = true;
        var canvas = renderer.Render(scene, 8, 6);
        Assert.All(canvas.Pixels.ToArray(), p => Assert.Equal(new Rgba32(76, 76, 76), p));

        effect.Enabled = false;
        Assert.Equal(new Rgba32(255, 0, 0), renderer.Render(scene, 8, 6).Pixels[0]);
    }
}
