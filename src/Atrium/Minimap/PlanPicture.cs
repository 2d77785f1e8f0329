/*
 * Paints one floor of a building into a new texture that the walk's minimap shows under its
 * marker. Draw fixes a single scale for the whole picture, then hands rectangles in metres to a
 * Painter, which turns them into pixels. Fills replace what lies beneath instead of blending, so
 * their order is the layering: ground, floors, stairs, walls, door gaps, then windows and
 * entrance. WalkMinimap draws a floor when it is first shown and keeps the picture.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Rendering;

namespace Atrium.Minimap;

/// <summary>
/// A floor's plan drawn as a small picture for the minimap: rooms in the colours of their
/// floors, outer and interior walls, door openings, windows and the staircase, north up.
/// </summary>
public static class PlanPicture
{
    private static readonly Color Ground = new(0.16f, 0.22f, 0.17f, 0.82f);
    private static readonly Color Common = Color.FromHex("#C9C4BA");
    private static readonly Color Wall = Color.FromHex("#2E2E30");
    private static readonly Color Window = Color.FromHex("#8FC3DD");
    private static readonly Color Stairs = Color.FromHex("#9C968C");

    /// <summary>
    /// Kinds not named, Hall among them, take the last colour, which Draw also uses for door gaps.
    /// </summary>
    public static Color RoomColor(RoomKind kind) => kind switch
    {
        RoomKind.Living or RoomKind.Bedroom => Color.FromHex("#D2B184"),
        RoomKind.Kitchen => Color.FromHex("#A29D95"),
        RoomKind.Bathroom => Color.FromHex("#C9D6DB"),
        _ => Color.FromHex("#DCD6CB"),
    };

    /// <param name="longSide">Pixels along the map's longer side.</param>
    public static Texture Draw(BuildingDescription d, int floor, int longSide = 256)
    {
        float margin = MinimapProjection.Margin;
        // Must match MinimapProjection.Size, or the marker's map fractions would land beside the
        // spot drawn here.
        float metresW = d.Width + 2 * margin, metresD = d.Depth + 2 * margin;
        // One scale serves both axes: a 20 by 10 m building gives 23 by 13 m of map, 256 / 23 =
        // 11.13 pixels per metre and a 256 by 145 picture.
        float scale = longSide / MathF.Max(metresW, metresD);
        var picture = new Painter(new Texture(Math.Max(8, (int)MathF.Round(metresW * scale)), Math.Max(8, (int)MathF.Round(metresD * scale)), $"Plan {d.Floors[floor].Name}"), scale, margin);

        picture.Fill(new Vector2(-margin), new Vector2(d.Width + margin, d.Depth + margin), Ground);
        picture.Fill(Vector2.Zero, new Vector2(d.Width, d.Depth), Common);
        var apartments = d.ApartmentsOn(floor);
        foreach (var (_, plan) in apartments)
            foreach (var room in plan.Rooms)
            foreach (var r in room.Rects)
                picture.Fill(new Vector2(r.X0, r.Z0), new Vector2(r.X1, r.Z1), RoomColor(room.Kind));
        var s = d.Staircase.Rect;
        // Stripes 0.25 m deep start every 0.5 m, the last cut at the far edge: from 2 to 3.1 they
        // cover 2–2.25, 2.5–2.75 and 3–3.1.
        for (float z = s.Z0; z < s.Z1; z += 0.5f)
            picture.Fill(new Vector2(s.X0, z), new Vector2(s.X1, MathF.Min(s.Z1, z + 0.25f)), Stairs);

        float outer = d.WallThickness;
        picture.Fill(Vector2.Zero, new Vector2(d.Width, outer), Wall);
        picture.Fill(new Vector2(0, d.Depth - outer), new Vector2(d.Width, d.Depth), Wall);
        picture.Fill(Vector2.Zero, new Vector2(outer, d.Depth), Wall);
        picture.Fill(new Vector2(d.Width - outer, 0), new Vector2(d.Width, d.Depth), Wall);
        // At least two pixels thick, so thin walls stay visible on a small map.
        float inner = MathF.Max(d.InteriorWallThickness, 2f / scale) / 2;
        foreach (var (_, plan) in apartments)
        {
            // Here inner is half the drawn thickness. Min and Max accept wall ends in either
            // order, and growing the ends too closes the corners.
            foreach (var w in plan.Walls)
                picture.Fill(Vector2.Min(w.From, w.To) - new Vector2(inner), Vector2.Max(w.From, w.To) + new Vector2(inner), Wall);
            foreach (var door in plan.Doors)
            {
                var wall = plan.Walls.FirstOrDefault(w => w.Holds(door.At, door.Width));
                // A door that no wall holds is drawn as if its wall ran along x. Reaching 1.5
                // times the wall's half thickness makes the gap cut right through it.
                var along = wall?.AlongX ?? true ? new Vector2(door.Width / 2, inner * 1.5f) : new Vector2(inner * 1.5f, door.Width / 2);
                picture.Fill(door.At - along, door.At + along, RoomColor(RoomKind.Hall));
            }
        }
        var windows = apartments.SelectMany(a => a.Plan.Windows).Concat(d.LayoutOf(floor).Windows);
        foreach (var window in windows) picture.Opening(d, window.Side, window.Offset, window.Width, Window);
        if (floor == 0 && d.Entrance is { } entrance) picture.Opening(d, entrance.Side, entrance.Offset, entrance.Width, Common);
        picture.Texture.MarkChanged();
        return picture.Texture;
    }

    /// <summary>Fills rectangles given in building coordinates; the picture's first row is its south edge.</summary>
    private sealed class Painter(Texture texture, float scale, float margin)
    {
        public Texture Texture => texture;

        public void Fill(Vector2 min, Vector2 max, Color color)
        {
            // Rectangles sharing an edge round it to the same pixel, and the far edge is
            // exclusive, so neighbours meet without a gap.
            int x0 = Pixel(min.X), x1 = Pixel(max.X), y0 = Pixel(min.Y), y1 = Pixel(max.Y);
            byte r = Byte(color.R), g = Byte(color.G), b = Byte(color.B), a = Byte(color.A);
            // A rectangle thinner than a pixel still gets one, and parts outside the picture are
            // cut off.
            for (int y = Math.Max(0, y0); y < Math.Min(texture.Height, Math.Max(y1, y0 + 1)); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(texture.Width, Math.Max(x1, x0 + 1)); x++)
            {
                int i = (y * texture.Width + x) * 4;
                texture.Pixels[i] = r;
                texture.Pixels[i + 1] = g;
                texture.Pixels[i + 2] = b;
                texture.Pixels[i + 3] = a;
            }
        }

        /// <summary>A window or the entrance: a strip across the outer wall.</summary>
        public void Opening(BuildingDescription d, FacadeSide side, float offset, float width, Color color)
        {
            // The strip takes the outer 60% of the wall, leaving a line of wall colour inside;
            // offset is the opening's centre, measured from the west or south end of its side.
            float t = d.WallThickness * 0.6f, half = width / 2;
            var (min, max) = side switch
            {
                FacadeSide.South => (new Vector2(offset - half, 0), new Vector2(offset + half, t)),
                FacadeSide.North => (new Vector2(offset - half, d.Depth - t), new Vector2(offset + half, d.Depth)),
                FacadeSide.West => (new Vector2(0, offset - half), new Vector2(t, offset + half)),
                _ => (new Vector2(d.Width - t, offset - half), new Vector2(d.Width, offset + half)),
            };
            Fill(min, max, color);
        }

        private int Pixel(float metres) => (int)MathF.Round((metres + margin) * scale);

        /// <summary>
        /// Clamping comes before the cast, so a channel above 1 stays at 255 instead of wrapping
        /// round.
        /// </summary>
        private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
