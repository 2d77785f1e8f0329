namespace Atrium.Engine.Rendering;

/// <summary>Procedural textures for floors, tiles and walls, so scenes need no picture files.</summary>
public static class TexturePatterns
{
    /// <summary>Square tiles with grout lines; one texture repeat = tilesPerSide² tiles.</summary>
    public static Texture Tiles(Color tile, Color grout, int tilesPerSide = 4, int size = 128, float groutFraction = 0.06f, int seed = 1)
    {
        var t = new Texture(size, size, "Tiles");
        var random = new Random(seed);
        float cell = (float)size / tilesPerSide;
        var shades = new float[tilesPerSide * tilesPerSide];
        // One brightness per tile, from 0.94 up to 1, drawn before the pixel loop so that a whole
        // tile keeps a single shade.
        for (int i = 0; i < shades.Length; i++) shades[i] = 0.94f + (float)random.NextDouble() * 0.06f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x % cell / cell, fy = y % cell / cell;
            // Grout lies only on the low edges of a cell, so neighbours and repeats don't double
            // it. With the defaults a cell is 32 pixels and 0.06 × 32 = 1.92, so its pixels 0 and
            // 1 are grout.
            bool isGrout = fx < groutFraction || fy < groutFraction;
            float shade = shades[(int)(y / cell) * tilesPerSide + (int)(x / cell)];
            t.SetPixel(x, y, isGrout ? grout : Scale(tile, shade));
        }
        return t;
    }

    /// <summary>Planks along x with grain noise and staggered joints, for wooden floors.</summary>
    public static Texture WoodPlanks(Color wood, int planks = 6, int size = 256, int seed = 1)
    {
        var t = new Texture(size, size, "Wood");
        var random = new Random(seed);
        float plankHeight = (float)size / planks;
        var offsets = new float[planks];
        var shades = new float[planks];
        for (int i = 0; i < planks; i++)
        {
            offsets[i] = (float)random.NextDouble() * size;
            shades[i] = 0.85f + (float)random.NextDouble() * 0.2f;
        }
        for (int y = 0; y < size; y++)
        {
            // The cap keeps float rounding in the division from indexing past the last plank.
            int plank = Math.Min(planks - 1, (int)(y / plankHeight));
            float inPlank = y - plank * plankHeight;
            for (int x = 0; x < size; x++)
            {
                float grain = 0.92f + 0.08f * MathF.Sin((y * 0.9f + MathF.Sin(x * 0.05f + plank) * 3f) * 1.7f);
                // Dark seams run along each plank's low edge and across it at one joint, which its
                // random offset shifts and the modulo wraps around the texture.
                bool seam = inPlank < 1.2f || (x + offsets[plank]) % size < 1.5f;
                t.SetPixel(x, y, seam ? Scale(wood, 0.55f) : Scale(wood, shades[plank] * grain));
            }
        }
        return t;
    }

    /// <summary>Parallel stripes along x.</summary>
    public static Texture Stripes(Color a, Color b, int stripes = 8, int size = 64)
    {
        var t = new Texture(size, size, "Stripes");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            t.SetPixel(x, y, y * stripes / size % 2 == 0 ? a : b);
        return t;
    }

    public static Texture Checker(Color a, Color b, int cells = 8, int size = 64)
    {
        var t = new Texture(size, size, "Checker");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            t.SetPixel(x, y, (x * cells / size + y * cells / size) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>Smooth value noise between two colours (grass, plaster, asphalt).</summary>
    public static Texture Noise(Color low, Color high, int size = 128, int cells = 8, int seed = 1)
    {
        var t = new Texture(size, size, "Noise");
        var random = new Random(seed);
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)random.NextDouble();
        // Wrapping the lattice lets the last cell blend into the first: with 8 cells, column 8
        // reads column 0, so the coarse noise repeats without an edge.
        float Grid(int x, int y) => grid[(y % cells) * cells + x % cells];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float gx = (float)x * cells / size, gy = (float)y * cells / size;
            int x0 = (int)gx, y0 = (int)gy;
            float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
            float top = Lerp(Grid(x0, y0), Grid(x0 + 1, y0), fx);
            float bottom = Lerp(Grid(x0, y0 + 1), Grid(x0 + 1, y0 + 1), fx);
            float fine = (float)random.NextDouble() * 0.15f;
            // The weights 0.85 and 0.15 keep the blend between 0 and 1.
            t.SetPixel(x, y, Color.Lerp(low, high, Lerp(top, bottom, fy) * 0.85f + fine));
        }
        return t;
    }

    /// <summary>
    /// Turf seen from above: thousands of short blades in shades between the two colours, the
    /// darker gaps between them, over broad patches of thicker and thinner grass; it repeats
    /// seamlessly. Blades are drawn crisp, so near the ground it looks like grass rather than a
    /// blur, and farther off the mip levels average them into an even, mottled green.
    /// </summary>
    public static Texture Grass(Color dark, Color light, int size = 512, int seed = 1)
    {
        var t = new Texture(size, size, "Grass");
        var random = new Random(seed);
        var patches = TileableNoise(size, cells: 6, random);
        var tufts = TileableNoise(size, cells: 24, random);
        var soil = Scale(dark, 0.62f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float thick = patches[y * size + x] * 0.6f + tufts[y * size + x] * 0.4f;
            t.SetPixel(x, y, Color.Lerp(soil, dark, 0.62f + 0.38f * thick));
        }
        // Blades, each a short stroke leaning its own way; brighter where the patch is thick.
        int blades = size * size / 3;
        for (int i = 0; i < blades; i++)
        {
            float x = (float)random.NextDouble() * size, y = (float)random.NextDouble() * size;
            int at = ((int)y % size) * size + (int)x % size;
            float thick = patches[at];
            float shade = (float)random.NextDouble() * 0.8f + thick * 0.25f;
            var colour = Color.Lerp(dark, light, Math.Clamp(shade, 0f, 1f));
            // Now and then a dry, yellower blade.
            if (random.NextDouble() < 0.06) colour = Color.Lerp(colour, new Color(0.72f, 0.68f, 0.38f), 0.45f);
            float angle = (float)random.NextDouble() * MathF.Tau;
            float length = 2f + (float)random.NextDouble() * 4f;
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            for (float s = 0; s < length; s += 0.7f)
            {
                // Lit at its tip, in the shade at its foot.
                var c = Scale(colour, 0.8f + 0.3f * s / length);
                int px = ((int)MathF.Floor(x + dx * s) % size + size) % size, py = ((int)MathF.Floor(y + dy * s) % size + size) % size;
                t.SetPixel(px, py, c);
            }
        }
        return t;
    }

    /// <summary>Value noise from 0 to 1 over a square of <paramref name="size"/> pixels, <paramref name="cells"/> across, that repeats without a seam.</summary>
    private static float[] TileableNoise(int size, int cells, Random random)
    {
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)random.NextDouble();
        float Grid(int x, int y) => grid[(y % cells) * cells + x % cells];
        var noise = new float[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float gx = (float)x * cells / size, gy = (float)y * cells / size;
            int x0 = (int)gx, y0 = (int)gy;
            float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
            noise[y * size + x] = Lerp(Lerp(Grid(x0, y0), Grid(x0 + 1, y0), fx), Lerp(Grid(x0, y0 + 1), Grid(x0 + 1, y0 + 1), fx), fy);
        }
        return noise;
    }

    /// <summary>
    /// The slope is zero at 0 and 1, which hides creases at lattice lines; 0.25 becomes about
    /// 0.156.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - 2 * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Clamping matters because plank shades can exceed 1; alpha stays unscaled.
    /// </summary>
    private static Color Scale(Color c, float s) => new(Math.Clamp(c.R * s, 0, 1), Math.Clamp(c.G * s, 0, 1), Math.Clamp(c.B * s, 0, 1), c.A);
}
