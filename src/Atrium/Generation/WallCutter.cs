namespace Atrium.Generation;

/// <summary>A hole in a wall: from Start to End along the wall's run, from Bottom to Top above the wall's foot.</summary>
internal readonly record struct WallOpening(float Start, float End, float Bottom, float Top);

/// <summary>Cuts a wall into the solid boxes around its openings.</summary>
internal static class WallCutter
{
    /// <summary>Solid parts as (run start, run end, bottom, top), with openings clipped to the wall.</summary>
    public static List<(float S, float E, float B, float T)> Solids(float start, float end, float height, IEnumerable<WallOpening> openings)
    {
        var cuts = openings
            .Select(o => o with { Start = MathF.Max(o.Start, start), End = MathF.Min(o.End, end), Bottom = MathF.Max(0, o.Bottom), Top = MathF.Min(height, o.Top) })
            .Where(o => o.End - o.Start > 1e-3f && o.Top - o.Bottom > 1e-3f)
            .OrderBy(o => o.Start)
            .ToList();
        var parts = new List<(float, float, float, float)>();
        float at = start;
        foreach (var o in cuts)
        {
            if (o.Start > at + 1e-3f) parts.Add((at, o.Start, 0, height));
            float s = MathF.Max(o.Start, at);
            if (o.End > s + 1e-3f)
            {
                if (o.Bottom > 1e-3f) parts.Add((s, o.End, 0, o.Bottom));
                if (o.Top < height - 1e-3f) parts.Add((s, o.End, o.Top, height));
            }
            at = MathF.Max(at, o.End);
        }
        if (end > at + 1e-3f) parts.Add((at, end, 0, height));
        return parts;
    }
}
