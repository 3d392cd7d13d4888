/*
 * Checks the grey and the black-and-white image effect in two ways: Apply on a small pixel array,
 * and the material that carries the same setting to the shader. The array tests share four input
 * pixels whose greys and alphas are known. The last test puts an effect on a scene camera and
 * compares frames from the software renderer with the effect off, on and off again.
 */
using Engine;
using Engine.Rendering;
using Engine.Software;

namespace App.Tests.Effects;

public sealed class ImageEffectTests
{
    /// <summary>
    /// A method rather than a field, because Apply overwrites the array it is given and each test
    /// needs fresh input. The four pixels form a 2 x 2 image; alphas 128 and 0 reveal an effect
    /// that touches transparency.
    /// </summary>
    private static Rgba32[] Pixels() => [new(255, 0, 0, 128), new(10, 200, 40), new(0, 0, 0, 0), new(255, 255, 255)];

    // 0.299 r + 0.587 g + 0.114 b, as the window's shader has it.
    private static readonly Rgba32[] Grey = [new(76, 76, 76, 128), new(125, 125, 125), new(0, 0, 0, 0), new(255, 255, 255)];

    /// <summary>
    /// Worked for the first pixel: 0.299 * 255 = 76.2, stored as 76 in all three channels while
    /// alpha stays 128.
    /// </summary>
    [Fact]
    public void Grayscale_turns_every_pixel_into_its_grey_and_keeps_alpha()
    {
        var pixels = Pixels();

        new Grayscale().Apply(pixels, 2, 2);

        Assert.Equal(Grey, pixels);
        Assert.Equal("Hidden/Grayscale", new Grayscale().EffectMaterial.Shader.Name);
    }

    // The greys of Pixels() are 76.2, 125.0, 0 and 255 (of 255): a pixel turns white when its grey reaches the threshold.
    [Theory]
    [InlineData(0.5f, 0, 0, 0, 255)]
    [InlineData(0.48f, 0, 255, 0, 255)]
    [InlineData(0.3f, 0, 255, 0, 255)]
    [InlineData(0.29f, 255, 255, 0, 255)]
    [InlineData(0f, 255, 255, 255, 255)]
    [InlineData(1f, 0, 0, 0, 255)]
    [InlineData(1.5f, 0, 0, 0, 0)]
    [InlineData(float.NaN, 0, 0, 0, 255)]
    public void BWEffect_turns_every_pixel_black_or_white_at_its_threshold_and_keeps_alpha(float intensity, byte red, byte green, byte black, byte white)
    {
        var pixels = Pixels();

        new BWEffect { intensity = intensity }.Apply(pixels, 2, 2);

        Assert.Equal([new(red, red, red, 128), new(green, green, green), new(black, black, black, 0), new(white, white, white)], pixels);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(float.NaN, BWEffect.DefaultThreshold)]
    public void BWEffect_hands_the_threshold_it_applies_to_the_shader(float intensity, float threshold)
    {
        var effect = new BWEffect { intensity = intensity };
        Assert.Equal("Hidden/BWEffect", effect.EffectMaterial.Shader.Name);
        Assert.Equal(threshold, effect.EffectMaterial.GetFloat("intensity"));

        // The material is read again after the change: the threshold must follow the field and not
        // stay at the value of the first read.
        effect.intensity = 0.6f;
        Assert.Equal(0.6f, effect.EffectMaterial.GetFloat("intensity"));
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

        // No scene step lies between the switch and the render, so the renderer has to look at
        // Enabled while drawing. Going back to pure red afterwards shows that the effect changes
        // the drawn frame and not the camera's background.
        effect.Enabled = true;
        var canvas = renderer.Render(scene, 8, 6);
        Assert.All(canvas.Pixels.ToArray(), p => Assert.Equal(new Rgba32(76, 76, 76), p));

        effect.Enabled = false;
        Assert.Equal(new Rgba32(255, 0, 0), renderer.Render(scene, 8, 6).Pixels[0]);
    }
}
