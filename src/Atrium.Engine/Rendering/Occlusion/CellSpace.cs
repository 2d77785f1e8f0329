using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Rendering.Occlusion;

/// <summary>
/// A slice of space closed by opaque solids and cut into cells (a storey and its rooms), in the
/// frame of one scene object. Whatever lies inside a cell can only be seen through the parts of
/// the cell's boundary that no solid covers, its portals; the renderer leaves out what lies in
/// cells that no ray from the camera reaches through them. Cells span the interior's height;
/// the part of the interior in no given cell is one more cell, so that the cells fill it.
/// Doors are solids that move: each closes its part of the boundary only while it is drawn and
/// stands where it stood when the space was made. Things standing in one cell (furniture) are
/// seen only where their box on the screen meets the part of the screen through which rays reach
/// their cell: triangles inside such a box take its bit instead of the cells'.
/// </summary>
public sealed class CellSpace
{
    /// <summary>A solid box drawn by one renderer that may move (a door leaf), where it stands shut, in the frame's space.</summary>
    public readonly record struct Door(MeshRenderer Renderer, Bounds Box, Matrix4x4 ShutToFrame);

    /// <summary>Tolerance on positions, in metres: touching within it is touching.</summary>
    public const float Tolerance = 1e-3f;

    private readonly List<Bounds[]> _cells = new();

    /// <param name="frame">The object whose local space the boxes are in, and which the space moves with.</param>
    /// <param name="solidsRoot">The object under which the renderers of the solids are: the cells hide nothing unless all of them are drawn.</param>
    /// <param name="interior">The slice itself.</param>
    /// <param name="cells">One box per cell, cut to the interior (and to its height).</param>
    /// <param name="solids">Opaque boxes whose faces the renderers under <paramref name="solidsRoot"/> draw wherever no other one covers them.</param>
    /// <param name="doors">Renderers of opaque boxes that move, each with its box in its own space, standing shut now.</param>
    /// <param name="things">Boxes (in the frame's space) of things standing in the cells; one not wholly inside one cell is left out.</param>
    public CellSpace(SceneObject frame, SceneObject solidsRoot, Bounds interior, IEnumerable<Bounds> cells, IEnumerable<Bounds> solids,
        IEnumerable<(MeshRenderer Renderer, Bounds Box)>? doors = null, IEnumerable<Bounds>? things = null)
    {
        Frame = frame ?? throw new ArgumentNullException(nameof(frame));
        SolidsRoot = solidsRoot ?? throw new ArgumentNullException(nameof(solidsRoot));
        Interior = interior;
        Solids = solids.ToArray();
        var toFrame = frame.WorldToLocal;
        Doors = (doors ?? Array.Empty<(MeshRenderer, Bounds)>()).Select(d =>
        {
            var shut = d.Renderer.SceneObject.LocalToWorld * toFrame;
            return new Door(d.Renderer, d.Box.Transform(shut), shut);
        }).ToArray();
        foreach (var cell in cells)
        {
            var lo = Vector3.Max(cell.Min, interior.Min);
            var hi = Vector3.Min(cell.Max, interior.Max);
            lo.Y = interior.Min.Y;
            hi.Y = interior.Max.Y;
            if (hi.X - lo.X > Tolerance && hi.Z - lo.Z > Tolerance) _cells.Add(new[] { Bounds.FromMinMax(lo, hi) });
        }
        // A space without height (a roof) has solids only, which close the openings of the one it stands on.
        if (interior.Size.Y <= Tolerance) return;
        var rest = Rest();
        if (rest.Length > 0) _cells.Add(rest);
        foreach (var box in things ?? Array.Empty<Bounds>())
        {
            int cell = -1, holding = 0;
            for (int c = 0; c < _cells.Count; c++)
                if (_cells[c].Any(b => Within(box, b))) { cell = c; holding++; }
            if (holding == 1) _things.Add((box, cell));
        }
    }

    private readonly List<(Bounds Box, int Cell)> _things = new();

    /// <summary>The things standing in one cell each; thing i has the bit of index <see cref="Cells"/>.Count + i.</summary>
    public IReadOnlyList<(Bounds Box, int Cell)> Things => _things;

    private static bool Within(Bounds inner, Bounds outer) =>
        inner.Min.X >= outer.Min.X - Tolerance && inner.Min.Y >= outer.Min.Y - Tolerance && inner.Min.Z >= outer.Min.Z - Tolerance
        && inner.Max.X <= outer.Max.X + Tolerance && inner.Max.Y <= outer.Max.Y + Tolerance && inner.Max.Z <= outer.Max.Z + Tolerance;

    public SceneObject Frame { get; }
    public SceneObject SolidsRoot { get; }
    public Bounds Interior { get; }
    public IReadOnlyList<Bounds> Solids { get; }
    public IReadOnlyList<Door> Doors { get; }

    /// <summary>Each cell's boxes; the last cell may be the rest of the interior, in several boxes.</summary>
    public IReadOnlyList<Bounds[]> Cells => _cells;

    /// <summary>Found by <see cref="CellSpaces"/> once every space is known.</summary>
    internal Portal[] Portals { get; set; } = Array.Empty<Portal>();

    /// <summary>The bit of a cell in the masks; cells past 64 share bits, which only hides less.</summary>
    public static ulong Bit(int cell) => 1UL << (cell & 63);

    /// <summary>
    /// The cells a box (in the frame's space) may be seen in: the bit of the thing it lies in, or
    /// the cells it meets, when it lies in the interior; 0 when part of it lies outside, where it is
    /// to be drawn whatever the cells.
    /// </summary>
    public ulong MaskOf(Vector3 min, Vector3 max)
    {
        var lo = Interior.Min - new Vector3(Tolerance);
        var hi = Interior.Max + new Vector3(Tolerance);
        if (min.X < lo.X || min.Y < lo.Y || min.Z < lo.Z || max.X > hi.X || max.Y > hi.Y || max.Z > hi.Z) return 0;
        var bounds = Bounds.FromMinMax(min, max);
        for (int t = 0; t < _things.Count; t++)
            if (Within(bounds, _things[t].Box)) return Bit(_cells.Count + t);
        ulong mask = 0;
        for (int c = 0; c < _cells.Count; c++)
            foreach (var box in _cells[c])
                if (Meets(box, min, max)) { mask |= Bit(c); break; }
        return mask;
    }

    internal static bool Meets(Bounds box, Vector3 min, Vector3 max)
    {
        var a = box.Min;
        var b = box.Max;
        return min.X <= b.X + Tolerance && max.X >= a.X - Tolerance
            && min.Y <= b.Y + Tolerance && max.Y >= a.Y - Tolerance
            && min.Z <= b.Z + Tolerance && max.Z >= a.Z - Tolerance;
    }

    /// <summary>The cell whose boxes hold a point, or -1.</summary>
    internal int CellAt(Vector3 p, int except = -1)
    {
        for (int c = 0; c < _cells.Count; c++)
        {
            if (c == except) continue;
            foreach (var box in _cells[c])
                if (box.Contains(p)) return c;
        }
        return -1;
    }

    /// <summary>The interior in no given cell, as boxes of the grid the cells' edges make, merged along x.</summary>
    private Bounds[] Rest()
    {
        var xs = _cells.SelectMany(c => new[] { c[0].Min.X, c[0].Max.X }).Append(Interior.Min.X).Append(Interior.Max.X).Distinct().Order().ToArray();
        var zs = _cells.SelectMany(c => new[] { c[0].Min.Z, c[0].Max.Z }).Append(Interior.Min.Z).Append(Interior.Max.Z).Distinct().Order().ToArray();
        var rest = new List<Bounds>();
        for (int j = 0; j + 1 < zs.Length; j++)
        {
            int start = -1;
            for (int i = 0; i <= xs.Length - 1; i++)
            {
                bool free = i + 1 < xs.Length && zs[j + 1] - zs[j] > Tolerance && xs[i + 1] - xs[i] > Tolerance && !InCell((xs[i] + xs[i + 1]) / 2, (zs[j] + zs[j + 1]) / 2);
                if (free && start < 0) start = i;
                if (!free && start >= 0)
                {
                    rest.Add(Bounds.FromMinMax(new Vector3(xs[start], Interior.Min.Y, zs[j]), new Vector3(xs[i], Interior.Max.Y, zs[j + 1])));
                    start = -1;
                }
            }
        }
        return rest.ToArray();
    }

    private bool InCell(float x, float z)
    {
        foreach (var cell in _cells)
        {
            var b = cell[0];
            if (x >= b.Min.X && x <= b.Max.X && z >= b.Min.Z && z <= b.Max.Z) return true;
        }
        return false;
    }
}
