/*
 * Checks how a Gradient evaluates colour and alpha, which have separate key lists, in blended and
 * fixed mode, with times outside 0 to 1 held at the end keys.
 */
namespace Engine.Tests.Math;

public sealed class GradientTests
{
    /// <summary>
    /// Colour has a key in the middle and alpha does not, so t = 0.25 is halfway from red to blue
    /// while alpha has fallen only to 0.75.
    /// </summary>
    private static Gradient TwoColours(GradientMode mode = GradientMode.Blend) => new(
        new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.5f), new GradientColorKey(Color.Green, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) },
        mode);

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0f, 0.5f, 0.75f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]
    [InlineData(7f, 0f, 1f, 0f, 0f)]
    public void Blended_colour_and_alpha_follow_their_own_keys(float t, float r, float g, float b, float a)
    {
        var c = TwoColours().Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Theory]
    [InlineData(0f, "red")]
    [InlineData(0.3f, "blue")]
    [InlineData(0.5f, "blue")]
    [InlineData(0.51f, "green")]
    public void Fixed_mode_holds_each_key_over_the_stretch_before_it(float t, string expected)
    {
        var c = TwoColours(GradientMode.Fixed).Evaluate(t);
        // Fixed mode never mixes, so a single full channel is enough to name the key.
        var name = c.R == 1 ? "red" : c.B == 1 ? "blue" : "green";
        Assert.Equal(expected, name);
        // The first alpha key covers only t = 0; anything later belongs to the key at 1, whose
        // alpha is 0.
        Assert.Equal(t <= 0 ? 1f : 0f, c.A);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_gradient_without_keys_is_opaque_white()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.White, 1f), new GradientColorKey(Color.Black, 0f) },
            Array.Empty<GradientAlphaKey>());
        // Black at 0 and white at 1 after sorting give mid grey; without alpha keys the alpha is
        // 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), g.Evaluate(0.5f));
        Assert.Equal(Color.White, new Gradient(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>()).Evaluate(0.3f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), Gradient.FromColors(Color.Red, Color.Red.WithAlpha(0)).Evaluate(0.5f));
    }
}
