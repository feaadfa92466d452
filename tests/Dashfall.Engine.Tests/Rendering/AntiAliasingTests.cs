using Dashfall.Engine.Rendering;

namespace Dashfall.Engine.Tests.Rendering;

public class AntiAliasingTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Card = "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)";

    [Theory]
    // Nothing asked: 4 on a card, off on the processor's renderers (with a note saying so).
    [InlineData(null, Card, 8, 4, false)]
    [InlineData(null, Llvmpipe, 8, 0, true)]
    [InlineData(null, "Software Rasterizer (softpipe)", 0, 0, true)]
    [InlineData(null, "Mesa X11 SWRAST", 0, 0, true)]
    [InlineData(null, null, 0, 4, false)]
    // Asked for: taken as it is, on software too.
    [InlineData(4, Llvmpipe, 8, 4, false)]
    [InlineData(2, Card, 8, 2, false)]
    [InlineData(0, Card, 8, 0, false)]
    [InlineData(8, Card, 0, 8, false)]
    // More than the renderer allows: the largest level it takes.
    [InlineData(8, Card, 4, 4, true)]
    [InlineData(8, Card, 6, 4, true)]
    [InlineData(2, Card, 1, 0, true)]
    public void Choose_takes_the_asked_level_or_the_renderers_default(int? requested, string? renderer, int max, int expected, bool noted)
    {
        var (samples, note) = AntiAliasing.Choose(requested, renderer, max);
        Assert.Equal(expected, samples);
        Assert.Equal(noted, note != null);
        if (requested == null && noted) Assert.Contains("--msaa", note);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(-4)]
    public void Choose_refuses_a_level_that_is_not_one(int requested) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AntiAliasing.Choose(requested, Card, 8));

    [Theory]
    // The renderer's most samples (0: unknown), whether multisampled buffers can be made at all → the levels offered
    [InlineData(8, true, new[] { 0, 2, 4, 8 })]
    [InlineData(4, true, new[] { 0, 2, 4 })]
    [InlineData(6, true, new[] { 0, 2, 4 })]
    [InlineData(1, true, new[] { 0 })]
    [InlineData(0, true, new[] { 0, 2, 4, 8 })]
    [InlineData(8, false, new[] { 0 })]
    public void Allowed_offers_off_and_each_level_the_renderer_can_draw(int max, bool multisampling, int[] expected) =>
        Assert.Equal(expected, AntiAliasing.Allowed(max, multisampling));
}
