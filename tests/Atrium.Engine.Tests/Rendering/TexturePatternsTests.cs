/*
 * Measures a generated grass texture by the brightness differences between neighbouring pixels.
 * The average step across the repeating edges is compared with the average inside, then the share
 * of clear steps and the hue are checked.
 */
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Rendering;

public sealed class TexturePatternsTests
{
    private static float Luminance(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void Turf_is_crisp_blades_that_repeat_without_a_seam()
    {
        const int size = 256;
        var grass = TexturePatterns.Grass(Color.FromHex("#4F7A30"), Color.FromHex("#8DB85A"), size, seed: 5);
        // Coordinates wrap round; adding size first keeps the remainder from going negative, so -1
        // becomes 255.
        float L(int x, int y) => Luminance(grass.GetPixel((x + size) % size, (y + size) % size));

        // Across the edge where it repeats, neighbours differ as much as anywhere else, no more.
        float inside = 0, seam = 0;
        int crisp = 0, pairs = 0;
        for (int i = 0; i < size; i++)
        {
            // Each pass adds one left-right and one top-bottom pair, hence the later division by 2
            // * size.
            seam += MathF.Abs(L(size - 1, i) - L(0, i)) + MathF.Abs(L(i, size - 1) - L(i, 0));
            for (int j = 0; j + 1 < size; j++)
            {
                float d = MathF.Abs(L(j, i) - L(j + 1, i));
                inside += d;
                pairs++;
                // Only horizontal pairs count: 256 * 255 = 65280, of which more than 13056 must
                // differ clearly.
                if (d > 0.04f) crisp++;
            }
        }
        seam /= 2 * size;
        inside /= pairs;
        Assert.True(seam < inside * 1.3f, $"{seam:F4} across the seam, {inside:F4} inside");
        // Blades, not a blur: many neighbours differ clearly.
        Assert.True(crisp > pairs / 5, $"{crisp} of {pairs} neighbours differ clearly");
        // Greens throughout.
        for (int y = 0; y < size; y += 7)
            for (int x = 0; x < size; x += 7)
            {
                var c = grass.GetPixel(x, y);
                Assert.True(c.G >= c.R && c.G >= c.B, $"{c} at {x}, {y}");
            }
    }
}
