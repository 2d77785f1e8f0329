using System.Globalization;
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.Rendering.Occlusion;

namespace Atrium.Generation;

/// <summary>Builds one floor: its slab, outer and inner walls, windows, floors, balconies, doors and stairs (the roof is the roof builder's).</summary>
internal sealed class FloorBuilder
{
    /// <summary>The room floors' finish over the slab: what furniture stands on.</summary>
    public const float FinishThickness = 0.01f;
    /// <summary>
    /// Measured up from the floor's elevation, so the tiles end here even where the wall goes on to
    /// the ceiling.
    /// </summary>
    private const float LiningHeight = 2.1f;
    /// <summary>
    /// Both plinth heights are passed on as y without adding the floor's elevation, unlike the
    /// other heights in this class.
    /// </summary>
    private const float PlinthTop = 0.45f;
    private const float PlinthBottom = -0.6f;

    private readonly PieceBuilder _p;
    private readonly BuildingMaterials _m;
    private readonly BuildingDescription _d;
    private readonly int _index;
    /// <summary>
    /// Height of the slab's upper face. Sills, openings and wall pieces are measured from it, so it
    /// has to be added before they become positions.
    /// </summary>
    private readonly float _e;
    private readonly float _h;
    /// <summary>
    /// Where the walls end: the underside of the slab above. With an elevation of 3, a storey
    /// height of 3 and a slab of 0.3 that is 5.7, and on the top floor the roof's slab starts
    /// there.
    /// </summary>
    private readonly float _wallTop;
    private readonly IReadOnlyList<(string Name, ApartmentPlan Plan)> _apartments;
    /// <summary>
    /// Windows of the apartments together with those of the floor's own layout. Walls, window
    /// frames and bathroom tiles all read this one list, so that hole, frame and tiling agree.
    /// </summary>
    private readonly List<WindowDescription> _windows;
    /// <summary>
    /// Sorted corners of the wall pieces noted by CutThrough. BuildPlanCut reads them, so walls
    /// added after it would have no cap.
    /// </summary>
    private readonly List<(Vector3 Min, Vector3 Max)> _cutWalls = new();

    public FloorBuilder(PieceBuilder pieces, BuildingMaterials materials, BuildingDescription description, int index, SceneObject parent)
    {
        _p = pieces;
        _m = materials;
        _d = description;
        _index = index;
        _e = description.Floors[index].Elevation;
        _h = description.StoreyHeight(index);
        _wallTop = _e + _h - description.SlabThickness;
        _apartments = description.ApartmentsOn(index);
        _windows = _apartments.SelectMany(a => a.Plan.Windows).Concat(description.LayoutOf(index).Windows).ToList();

        Floor = pieces.Group(description.Floors[index].Name, parent);
        var reference = pieces.Group("Reference", Floor);
        reference.LocalPosition = new Vector3(description.Width / 2, _e, description.Depth / 2);
        Structure = pieces.Group("Structure", Floor);
        DoorsRoot = pieces.Group("Doors", Floor);
        StairsRoot = pieces.Group("Stairs", Floor);
    }

    public SceneObject Floor { get; }
    public SceneObject Structure { get; }
    public SceneObject DoorsRoot { get; }
    public SceneObject StairsRoot { get; }
    public List<DoorLeaf> Doors { get; } = new();
    public List<SceneObject> Stairways { get; } = new();

    private IReadOnlyList<Bounds> _solids = Array.Empty<Bounds>();

    private bool IsTop => _index == _d.Floors.Count - 1;
    private string Tag(string what) => $"{what} {_d.Floors[_index].Name}";

    public void Build()
    {
        // The floor moves as one: its boxes cover each other's faces; the lowest floor stands in the ground.
        _p.BeginCovered(Structure, _index == 0 ? SiteBuilder.GroundTop : null);
        BuildSlabAndFloors();
        BuildOuterWalls();
        foreach (var (name, plan) in _apartments) BuildApartment(name, plan);
        if (!IsTop) BuildStairs();
        if (_index > 0) BuildStairwayTrigger();
        BuildCentralStairWall();
        var solids = _p.EndCovered();
        BuildPlanCut();
        _solids = solids;
    }

    /// <summary>
    /// The storey's rooms as cells closed by its solids, in the structure's frame: inside the outer
    /// walls, from the floor's slab up to the slab above; each room a cell, with the given pieces
    /// of furniture (their bounds in the world) standing in them. Once <see cref="Build"/> is done.
    /// </summary>
    public CellSpace MakeSpace(IEnumerable<Bounds> furniture)
    {
        var solids = _solids;
        float w = _d.WallThickness;
        var interior = Bounds.FromMinMax(new Vector3(w, _e, w), new Vector3(_d.Width - w, _wallTop, _d.Depth - w));
        var rooms = _apartments.SelectMany(a => a.Plan.Rooms)
            .Select(r => Bounds.FromMinMax(new Vector3(r.Rect.X0, _e, r.Rect.Z0), new Vector3(r.Rect.X1, _wallTop, r.Rect.Z1)));
        // A shut leaf closes its opening but for the narrow gaps around it; its plain mesh is the leaf alone.
        var leaves = Doors.Where(d => !d.IsEntrance).Select(d => d.Object.GetComponent<MeshFilter>()!)
            .Select(f => (f.SceneObject.GetComponent<MeshRenderer>()!, (f.FarMesh ?? f.Mesh!).Bounds));
        var toStructure = Structure.WorldToLocal;
        return new CellSpace(Structure, Structure, interior, rooms, solids, leaves, furniture.Select(b => b.Transform(toStructure)));
    }

    // ----- slab and floor finishes -----

    /// <summary>The footprint minus the stair opening (floors above the lowest have one).</summary>
    private List<PlanRect> SlabRects(PlanRect outline)
    {
        // No flight comes up through the lowest floor, so its slab stays whole.
        if (_index == 0) return new List<PlanRect> { outline };
        var s = _d.Staircase.Rect;
        var list = new List<PlanRect>
        {
            new(outline.X0, outline.Z0, outline.X1, s.Z0),
            new(outline.X0, s.Z1, outline.X1, outline.Z1),
            new(outline.X0, s.Z0, s.X0, s.Z1),
            new(s.X1, s.Z0, outline.X1, s.Z1),
        };
        // Strips without any extent are dropped, as when the stairs touch the outline. For an
        // outline of 10 by 8 with stairs at x 4 to 6 and z 3 to 7, all four remain: z 0 to 3 and 7
        // to 8 over the full width, then x 0 to 4 and 6 to 10 beside the stairs.
        return list.Where(r => r.Width > 1e-3f && r.Depth > 1e-3f).ToList();
    }

    private void BuildSlabAndFloors()
    {
        float t = _d.SlabThickness;
        foreach (var r in SlabRects(_d.Footprint))
            _p.BoxBetween(Tag("Slab"), Structure, new Vector3(r.X0, _e - t, r.Z0), new Vector3(r.X1, _e, r.Z1), _m.Ceiling, collider: true);

        float w = _d.WallThickness;
        var inner = new PlanRect(w, w, _d.Width - w, _d.Depth - w);
        foreach (var r in SlabRects(inner))
            if (r.Width > 0.01f && r.Depth > 0.01f)
                _p.BoxBetween(Tag("Hall floor"), Structure, new Vector3(r.X0, _e, r.Z0), new Vector3(r.X1, _e + FinishThickness * 0.5f, r.Z1), _m.HallStone);

        foreach (var (_, plan) in _apartments)
            foreach (var room in plan.Rooms)
            foreach (var r in room.Rects)
                _p.BoxBetween($"{room.Name} floor", Structure, new Vector3(r.X0, _e, r.Z0), new Vector3(r.X1, _e + FinishThickness, r.Z1), _m.FloorOf(room.Kind));
    }

    // ----- outer walls, windows, plinth -----

    private IEnumerable<WallOpening> OpeningsOn(FacadeSide side)
    {
        // A window's offset is its centre, an opening needs its edges. Offset 3, width 1.2, sill
        // 0.9 and height 1.3 give 2.4 to 3.6 along the side and 0.9 to 2.2 above the floor.
        foreach (var w in _windows.Where(w => w.Side == side))
            yield return new WallOpening(w.Offset - w.Width / 2, w.Offset + w.Width / 2, w.Sill, w.Sill + w.Height);
        // The entrance cuts the wall from the floor up, and just on the lowest floor, even though
        // the description is shared by all floors.
        if (_index == 0 && _d.Entrance is { } e && e.Side == side)
            yield return new WallOpening(e.Offset - e.Width / 2, e.Offset + e.Width / 2, 0, e.Height);
    }

    private void BuildOuterWalls()
    {
        float w = _d.WallThickness;
        float height = _wallTop - _e;
        foreach (FacadeSide side in Enum.GetValues<FacadeSide>())
        {
            var f = new FacadeFrame(side, _d.Width, _d.Depth);
            bool alongX = side.RunsAlongX();
            // South and north walls take the corners; west and east walls start and end one wall
            // thickness in, so that no corner is filled twice. With a depth of 10 and walls of 0.3
            // they run from 0.3 to 9.7.
            float start = alongX ? 0 : w, end = alongX ? f.Length : f.Length - w;
            var openings = OpeningsOn(side).ToList();
            // The cutter works in heights above the floor, hence the elevation added to b and top
            // below. The wall grows inwards, from v = 0 at the outer face to v = -w.
            foreach (var (s, en, b, top) in WallCutter.Solids(start, end, height, openings))
            {
                _p.TwoSidedBox(Tag("Outer wall"), Structure, f.At(s, -w, _e + b), f.At(en, 0, _e + top), f.Outward, _m.Facade, _m.InteriorWall);
                CutThrough(f.At(s, -w, _e + b), f.At(en, 0, _e + top));
            }

            foreach (var win in _windows.Where(x => x.Side == side)) BuildWindow(f, win);
            if (_index == 0 && _d.Entrance is { } entrance && entrance.Side == side) BuildEntranceDoor(f, entrance);
            if (_index == 0)
            {
                // An opening that begins below the plinth's top interrupts it. Its height is
                // stretched to -10 to 10 so that it spans the cutter's height of 1 and leaves no
                // pieces above or below the gap; windows with higher sills are left out and the
                // plinth runs on beneath them.
                var low = openings.Where(o => o.Bottom < PlinthTop).Select(o => o with { Bottom = -10, Top = 10 });
                // The run goes 0.06 past both ends, as much as the plinth is thick, which closes
                // the outer corners. The heights returned are ignored, since the box has fixed
                // ones.
                foreach (var (s, en, _, _) in WallCutter.Solids(-0.06f, f.Length + 0.06f, 1, low))
                    _p.BoxBetween("Base", Structure, f.At(s, 0, PlinthBottom), f.At(en, 0.06f, PlinthTop), _m.Base, collider: false);
            }
        }
    }

    private void BuildWindow(FacadeFrame f, WindowDescription win)
    {
        float w = _d.WallThickness;
        float u0 = win.Offset - win.Width / 2, u1 = win.Offset + win.Width / 2;
        float y0 = _e + win.Sill, y1 = _e + win.Sill + win.Height;
        const float frame = 0.06f;
        float v0 = -w / 2 - 0.04f, v1 = -w / 2 + 0.04f;
        if (win.IsGlassDoor) BuildGlassDoor(f, win);
        else _p.BoxBetween("Glass", Structure, f.At(u0, -w / 2 - 0.01f, y0), f.At(u1, -w / 2 + 0.01f, y1), _m.Glass, collider: true);
        _p.BoxBetween("Frame", Structure, f.At(u0, v0, y1 - frame), f.At(u1, v1, y1), _m.Frame);
        _p.BoxBetween("Frame", Structure, f.At(u0, v0, y0), f.At(u0 + frame, v1, y1), _m.Frame);
        _p.BoxBetween("Frame", Structure, f.At(u1 - frame, v0, y0), f.At(u1, v1, y1), _m.Frame);
        if (!win.IsGlassDoor)
        {
            _p.BoxBetween("Frame", Structure, f.At(u0, v0, y0), f.At(u1, v1, y0 + frame), _m.Frame);
            _p.BoxBetween("Sill", Structure, f.At(u0 - 0.03f, -0.02f, y0 - 0.04f), f.At(u1 + 0.03f, 0.05f, y0), _m.Frame);
            if (win.Width > 1.4f)
            {
                float mid = win.Offset;
                _p.BoxBetween("Frame", Structure, f.At(mid - frame / 2, v0, y0), f.At(mid + frame / 2, v1, y1), _m.Frame);
            }
        }
    }

    // ----- apartments: walls, linings, doors, balconies -----

    private void BuildApartment(string name, ApartmentPlan plan)
    {
        float t = _d.InteriorWallThickness;
        float height = _wallTop - _e;
        foreach (var wall in plan.Walls)
        {
            bool alongX = wall.AlongX;
            // A wall's ends may be given in either order, so the run is sorted. Plan points are
            // two-dimensional: their Y is the z of the scene.
            float run0 = alongX ? MathF.Min(wall.From.X, wall.To.X) : MathF.Min(wall.From.Y, wall.To.Y);
            float run1 = alongX ? MathF.Max(wall.From.X, wall.To.X) : MathF.Max(wall.From.Y, wall.To.Y);
            float fixedAt = alongX ? wall.From.Y : wall.From.X;
            // Doors do not name their wall; a door cuts each wall that holds its point and width.
            // Its centre along the wall becomes an opening from the floor to the door's height.
            var openings = plan.Doors.Where(door => wall.Holds(door.At, door.Width))
                .Select(door => (alongX ? door.At.X : door.At.Y, door))
                .Select(x => new WallOpening(x.Item1 - x.door.Width / 2, x.Item1 + x.door.Width / 2, 0, x.door.Height));
            // Walls are centred on their plan lines, so each run is lengthened by half a thickness
            // at both ends to fill the corners. At 0.1 thick, a wall from 2 to 5 is built from
            // 1.95 to 5.05.
            foreach (var (s, en, b, top) in WallCutter.Solids(run0 - t / 2, run1 + t / 2, height, openings))
            {
                var min = alongX ? new Vector3(s, _e + b, fixedAt - t / 2) : new Vector3(fixedAt - t / 2, _e + b, s);
                var max = alongX ? new Vector3(en, _e + top, fixedAt + t / 2) : new Vector3(fixedAt + t / 2, _e + top, en);
                _p.BoxBetween($"{name} wall", Structure, min, max, _m.InteriorWall, collider: true);
                CutThrough(min, max);
            }
        }

        foreach (var room in plan.Rooms.Where(r => r.Kind == RoomKind.Bathroom)) BuildTiling(room, plan);
        foreach (var door in plan.Doors) BuildDoor(name, plan, door);
        foreach (var balcony in plan.Balconies) BuildBalcony(balcony);
    }

    /// <summary>Tiles on the bathroom's walls up to door height, cut around its doors and windows.</summary>
    private void BuildTiling(RoomDescription room, ApartmentPlan plan)
    {
        var r = room.Rect;
        float w = _d.WallThickness, half = _d.InteriorWallThickness / 2;
        const float thick = 0.012f;
        // (alongX, fixed coordinate of the side, inward sign, run start, run end)
        var sides = new[]
        {
            (true, r.Z0, 1f, r.X0, r.X1), (true, r.Z1, -1f, r.X0, r.X1),
            (false, r.X0, 1f, r.Z0, r.Z1), (false, r.X1, -1f, r.Z0, r.Z1),
        };
        foreach (var (alongX, at, inward, run0, run1) in sides)
        {
            // A side within 0.02 of an outer wall's inner face counts as lying on that facade.
            // Otherwise it stays null, and the side is taken to be an inner wall.
            FacadeSide? outer = alongX
                ? (MathF.Abs(at - w) < 0.02f ? FacadeSide.South : MathF.Abs(at - (_d.Depth - w)) < 0.02f ? FacadeSide.North : null)
                : (MathF.Abs(at - w) < 0.02f ? FacadeSide.West : MathF.Abs(at - (_d.Width - w)) < 0.02f ? FacadeSide.East : null);
            // An outer wall's inner face is the room's edge itself, but an inner wall is centred
            // on the edge, so its surface is half a thickness further in. An edge at 4 with inward
            // +1 and a wall of 0.1 gives 4.05.
            float face = outer != null ? at : at + inward * half;
            var openings = new List<WallOpening>();
            foreach (var door in plan.Doors)
            {
                float fixedCoord = alongX ? door.At.Y : door.At.X;
                // Doors on the room's other sides, or elsewhere in the apartment, must not cut
                // this one.
                if (MathF.Abs(fixedCoord - at) > 0.02f) continue;
                float c = alongX ? door.At.X : door.At.Y;
                openings.Add(new WallOpening(c - door.Width / 2, c + door.Width / 2, 0, door.Height));
            }
            // All windows of that facade are passed on, not just this room's. Their offsets can be
            // used directly, because a side's u equals the x or z that the run is measured in.
            if (outer is { } o)
                foreach (var win in _windows.Where(x => x.Side == o))
                    openings.Add(new WallOpening(win.Offset - win.Width / 2, win.Offset + win.Width / 2, win.Sill, win.Sill + win.Height));
            foreach (var (s, en, b, top) in WallCutter.Solids(run0, run1, LiningHeight, openings))
            {
                // These are opposite corners rather than sorted ones: where inward is -1, the
                // second lies lower on the fixed axis.
                var min = alongX ? new Vector3(s, _e + b, face) : new Vector3(face, _e + b, s);
                var max = alongX ? new Vector3(en, _e + top, face + inward * thick) : new Vector3(face + inward * thick, _e + top, en);
                _p.BoxBetween($"{room.Name} tiles", Structure, min, max, _m.BathroomTiles);
            }
        }
    }

    private void BuildDoor(string apartment, ApartmentPlan plan, DoorDescription door)
    {
        var wall = plan.Walls.First(x => x.Holds(door.At, door.Width));
        const float leaf = 0.045f;
        // The door's pivot is at one edge of the opening; its leaf runs along its local +x.
        var hinge = wall.AlongX
            ? new Vector3(door.At.X - door.Width / 2, _e + FinishThickness, door.At.Y)
            : new Vector3(door.At.X, _e + FinishThickness, door.At.Y + door.Width / 2);
        string name = $"Door {_d.Floors[_index].Name} {apartment} {door.Name}";
        Mesh Leaf(bool handle)
        {
            var mb = new MeshBuilder();
            // However it turns or slides, the leaf's bottom lies on the floors of the rooms it joins.
            mb.AddBox(new Vector3(door.Width / 2, (door.Height - 0.02f) / 2, 0), new Vector3(door.Width - 0.02f, door.Height - 0.02f, leaf), faces: BoxFaces.All & ~BoxFaces.Bottom);
            if (handle) mb.AddBox(new Vector3(door.Width - 0.09f, 1.0f, 0), new Vector3(0.12f, 0.025f, leaf + 0.12f));
            return mb.ToMesh(name);
        }
        var obj = _p.Scene.CreateObject(name, DoorsRoot);
        obj.LocalPosition = hinge;
        obj.LocalRotation = Rotations.FromEuler(0, wall.AlongX ? 0 : 90, 0);
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = Leaf(handle: true);
        // Seen through a window from afar, the handle is thinner than a pixel.
        filter.FarMesh = Leaf(handle: false);
        filter.FarDistance = FurnitureBuilder.SimpleBeyond;
        obj.AddComponent<MeshRenderer>().Material = _m.Door.Material;
        // The leaf stops the walk wherever it stands, shut, swinging or open.
        LeafCollider(obj, door.Width - 0.02f, door.Height - 0.02f, leaf);
        // A sliding leaf goes at most half its width aside, whatever the description asks.
        float restriction = door.Kind == DoorKind.Slide ? MathF.Min(door.Restriction, door.Width * 0.5f) : door.Restriction;
        Doors.Add(new DoorLeaf(obj, door.Kind, door.Invert, restriction, IsEntrance: false));
    }

    /// <summary>A framed glass leaf just outside the facade that slides along it, clear of the opening.</summary>
    private void BuildEntranceDoor(FacadeFrame f, EntranceDescription e)
    {
        const float frame = 0.05f;
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(e.Width / 2, e.Height / 2, 0), new Vector3(e.Width - 2 * frame, e.Height - 2 * frame, 0.02f));
        mb.SubMesh = 1;
        mb.VertexColor = _m.Frame.Tint;
        mb.AddBox(new Vector3(e.Width / 2, e.Height - frame / 2, 0), new Vector3(e.Width, frame, 0.05f));
        mb.AddBox(new Vector3(e.Width / 2, frame / 2, 0), new Vector3(e.Width, frame, 0.05f));
        mb.AddBox(new Vector3(frame / 2, e.Height / 2, 0), new Vector3(frame, e.Height, 0.05f));
        mb.AddBox(new Vector3(e.Width - frame / 2, e.Height / 2, 0), new Vector3(frame, e.Height, 0.05f));
        var obj = _p.Scene.CreateObject($"Door {_d.Floors[_index].Name} entrance", DoorsRoot);
        obj.LocalPosition = f.At(e.Offset - e.Width / 2, 0.09f, _e);
        obj.LocalRotation = Rotations.FromEuler(0, f.AlongYaw, 0);
        obj.AddComponent<MeshFilter>().Mesh = mb.ToMesh(obj.Name);
        obj.AddComponent<MeshRenderer>().Materials = new Material?[] { _m.Glass.Material, _m.Frame.Material };
        LeafCollider(obj, e.Width, e.Height, 0.05f);
        Doors.Add(new DoorLeaf(obj, DoorKind.Slide, Inverted: false, Restriction: 0f, IsEntrance: true));
    }

    /// <summary>A box around a leaf that runs along its object's +x from the hinge, standing on the floor.</summary>
    private static void LeafCollider(SceneObject leaf, float width, float height, float thickness)
    {
        var box = leaf.AddComponent<BoxCollider>();
        box.Center = new Vector3(width / 2, height / 2, 0);
        box.Size = new Vector3(width, height, thickness);
    }

    /// <summary>
    /// A glass door (a window down to the floor): a pane in the middle of the wall that slides
    /// into the wall on the side with more of it, and stops the walk while it is shut.
    /// </summary>
    private void BuildGlassDoor(FacadeFrame f, WindowDescription win)
    {
        float w = _d.WallThickness;
        float u0 = win.Offset - win.Width / 2, u1 = win.Offset + win.Width / 2;
        var others = _windows.Where(x => x.Side == win.Side && x != win).Select(x => (From: x.Offset - x.Width / 2, To: x.Offset + x.Width / 2)).ToList();
        float before = u0 - others.Where(o => o.To <= u0 + 1e-3f).Select(o => o.To).DefaultIfEmpty(0f).Max();
        float after = others.Where(o => o.From >= u1 - 1e-3f).Select(o => o.From).DefaultIfEmpty(f.Length).Min() - u1;
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(win.Width / 2, win.Height / 2, 0), new Vector3(win.Width, win.Height, 0.02f));
        var obj = _p.Scene.CreateObject($"Door {_d.Floors[_index].Name} glass {win.Side.ToString().ToLowerInvariant()} {win.Offset.ToString(CultureInfo.InvariantCulture)}", DoorsRoot);
        obj.LocalPosition = f.At(u0, -w / 2, _e + win.Sill);
        obj.LocalRotation = Rotations.FromEuler(0, f.AlongYaw, 0);
        obj.AddComponent<MeshFilter>().Mesh = mb.ToMesh(obj.Name);
        obj.AddComponent<MeshRenderer>().Material = _m.Glass.Material;
        LeafCollider(obj, win.Width, win.Height, 0.04f);
        // Into the wall on the longer side, as far as there is wall; the frame's post hides the edge it leaves.
        float room = MathF.Max(before, after);
        Doors.Add(new DoorLeaf(obj, DoorKind.Slide, Inverted: before > after, Restriction: MathF.Max(0f, win.Width - room + 0.05f), IsEntrance: false));
    }

    private void BuildBalcony(BalconyDescription b)
    {
        var f = new FacadeFrame(b.Side, _d.Width, _d.Depth);
        float u0 = b.Offset - b.Width / 2, u1 = b.Offset + b.Width / 2;
        const float front = BalconyDescription.FrontThickness, railing = 1.05f;
        _p.BoxBetween("Balcony slab", Structure, f.At(u0, 0, _e - 0.22f), f.At(u1, b.Depth, _e), _m.Ceiling, collider: true);
        _p.BoxBetween("Balcony floor", Structure, f.At(u0, 0, _e), f.At(u1, b.Depth, _e + FinishThickness), _m.HallStone);
        _p.BoxBetween("Balcony front", Structure, f.At(u0, b.Depth - front, _e - 0.22f), f.At(u1, b.Depth, _e + railing), _m.BalconyFront, collider: true);
        _p.BoxBetween("Balcony front", Structure, f.At(u0, 0, _e), f.At(u0 + front, b.Depth - front, _e + railing), _m.BalconyFront, collider: true);
        _p.BoxBetween("Balcony front", Structure, f.At(u1 - front, 0, _e), f.At(u1, b.Depth - front, _e + railing), _m.BalconyFront, collider: true);
        _p.BoxBetween("Handrail", Structure, f.At(u0 - 0.02f, b.Depth - front - 0.02f, _e + railing), f.At(u1 + 0.02f, b.Depth + 0.02f, _e + railing + 0.04f), _m.Frame);
    }

    // ----- stairs -----

    private (float X0, float X1) LaneA => (_d.Staircase.Rect.X0, _d.Staircase.Rect.Center.X - 0.05f);
    /// <summary>
    /// The lanes leave 0.1 between them, which BuildCentralStairWall fills. Stairs from x 4 to 6
    /// give lanes from 4 to 4.95 and from 5.05 to 6.
    /// </summary>
    private (float X0, float X1) LaneB => (_d.Staircase.Rect.Center.X + 0.05f, _d.Staircase.Rect.X1);

    /// <summary>
    /// A dog-leg flight pair up to the next floor: lane A climbs from the floor end (z1) to the
    /// half landing (z0), lane B from there back to z1 at the next floor's height. Visible steps,
    /// and under them invisible ramps that a capsule walks.
    /// </summary>
    private void BuildStairs()
    {
        var s = _d.Staircase;
        float landingEnd = s.Rect.Z0 + s.LandingDepth;
        float run = s.Rect.Z1 - landingEnd;
        float rise = _h / 2;
        int steps = Math.Max(2, (int)MathF.Round(rise / 0.17f));
        float stepRise = rise / steps, stepRun = run / steps;
        var (a0, a1) = LaneA;
        var (b0, b1) = LaneB;
        for (int k = 0; k < steps; k++)
        {
            float topA = _e + (k + 1) * stepRise;
            _p.BoxBetween("Step", Structure, new Vector3(a0, topA - 0.2f, s.Rect.Z1 - (k + 1) * stepRun), new Vector3(a1, topA, s.Rect.Z1 - k * stepRun), _m.HallStone);
            float topB = _e + rise + (k + 1) * stepRise;
            _p.BoxBetween("Step", Structure, new Vector3(b0, topB - 0.2f, landingEnd + k * stepRun), new Vector3(b1, topB, landingEnd + (k + 1) * stepRun), _m.HallStone);
        }
        _p.BoxBetween("Half landing", Structure, new Vector3(s.Rect.X0, _e + rise - 0.22f, s.Rect.Z0), new Vector3(s.Rect.X1, _e + rise, landingEnd), _m.HallStone);
        _p.SolidBox("Half landing collider", StairsRoot, new Vector3(s.Rect.Center.X, _e + rise - 0.11f, (s.Rect.Z0 + landingEnd) / 2), new Vector3(s.Rect.Width, 0.22f, s.LandingDepth), Quaternion.Identity);

        Ramp("Ramp up", (a0 + a1) / 2, a1 - a0, new Vector3(0, _e, s.Rect.Z1), new Vector3(0, _e + rise, landingEnd));
        Ramp("Ramp up", (b0 + b1) / 2, b1 - b0, new Vector3(0, _e + rise, landingEnd), new Vector3(0, _e + _h, s.Rect.Z1));
        if (_index == 0) BuildUnderStairCupboard(b0, b1, landingEnd, run, rise, stepRise);
    }

    /// <summary>The headroom under a flight below which the space under it is closed off, as a cupboard under the stairs.</summary>
    public const float UnderStairHeadroom = 2.1f;

    /// <summary>
    /// On the lowest floor the second flight rises over open floor: a wooden front closes the
    /// space under it where the headroom falls below a door's height, so that the viewer is not
    /// led in under steps that come down to the eyes.
    /// </summary>
    private void BuildUnderStairCupboard(float x0, float x1, float landingEnd, float run, float rise, float stepRise)
    {
        // The steps' undersides lie up to their depth (0.2 m) and a step's rise below the line of their noses.
        float Underside(float z) => _e + rise + (z - landingEnd) / run * rise - 0.2f - stepRise;
        float z = landingEnd + (UnderStairHeadroom - (Underside(landingEnd) - _e)) / rise * run;
        z = Math.Clamp(z, landingEnd, _d.Staircase.Rect.Z1);
        const float thick = 0.1f;
        var min = new Vector3(x0, _e, z - thick);
        var max = new Vector3(x1, Underside(z) + 0.2f, z);
        _p.BoxBetween("Under-stair cupboard", Structure, min, max, _m.Door, collider: true);
        CutThrough(min, max);
    }

    private void Ramp(string name, float x, float width, Vector3 from, Vector3 to)
    {
        const float thickness = 0.1f;
        from.X = to.X = x;
        var dir = Vector3.Normalize(to - from);
        var rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        // Moves the box down by half its thickness along its own normal, so that its upper face,
        // not its middle, passes through both end points.
        var center = (from + to) / 2 - normal * (thickness / 2);
        // The extra 0.1 lets the ramp reach 0.05 past each end, so that no gap opens where it
        // meets a floor or the landing.
        _p.SolidBox(name, StairsRoot, center, new Vector3(width, thickness, Vector3.Distance(from, to) + 0.1f), rotation);
    }

    /// <summary>Over the top of the flight that goes down from this floor: entering it lowers the walk's floor plane.</summary>
    private void BuildStairwayTrigger()
    {
        var s = _d.Staircase.Rect;
        var (b0, b1) = LaneB;
        // Covers the last 1.2 before the flight's top edge, across lane B, from the floor to 2
        // above it. Lane B is right because its upper end is where one steps down from this floor.
        var trigger = _p.Trigger("Stairway", StairsRoot, new Vector3((b0 + b1) / 2, _e + 1f, s.Z1 - 0.6f), new Vector3(b1 - b0, 2f, 1.2f), BuildingGenerator.STAIRWAY_TAG, Atrium.Engine.Physics.Layers.IgnoreRaycast);
        Stairways.Add(trigger);
    }

    private void BuildCentralStairWall()
    {
        var s = _d.Staircase;
        float x = s.Rect.Center.X;
        // Above the lowest floor the wall starts one slab thickness lower, passing through the
        // stair opening to meet the top of the wall below.
        float bottom = _index == 0 ? _e : _e - _d.SlabThickness;
        var min = new Vector3(x - 0.05f, bottom, s.Rect.Z0 + s.LandingDepth);
        var max = new Vector3(x + 0.05f, _wallTop, s.Rect.Z1);
        _p.BoxBetween("Stair wall", Structure, min, max, _m.InteriorWall, collider: true);
        CutThrough(min, max);
    }

    // ----- the floor plan's cut -----

    /// <summary>Notes a wall piece that the plan's cut passes through: one standing on the floor, not a lintel over an opening.</summary>
    private void CutThrough(Vector3 a, Vector3 b)
    {
        // Callers pass corners from a facade's frame, where either one may be lower on an axis, so
        // they are sorted first.
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        // The 0.01 absorbs rounding at the floor. The piece under a window counts if its top is
        // above the cut, and a door's opening leaves a gap.
        if (min.Y <= _e + 0.01f && max.Y > _e + PlanCut.Height) _cutWalls.Add((min, max));
    }

    /// <summary>
    /// One mesh of upward caps over the cut walls, beside the floor's structure so that its
    /// combining leaves it on its own layer, and moving with the floor.
    /// </summary>
    private void BuildPlanCut()
    {
        if (_cutWalls.Count == 0) return;
        float y = _e + PlanCut.Height - PlanCut.CapBelow;
        // The boxes have no height and just their top face, so each wall piece adds a single flat
        // rectangle.
        var mb = new MeshBuilder();
        foreach (var (min, max) in _cutWalls)
            mb.AddBox(new Vector3((min.X + max.X) / 2, y, (min.Z + max.Z) / 2), new Vector3(max.X - min.X, 0, max.Z - min.Z), faces: BoxFaces.Top);
        var obj = _p.Scene.CreateObject("Plan cut", Floor);
        obj.Layer = SiteLayers.PlanCut;
        obj.AddComponent<MeshFilter>().Mesh = mb.ToMesh(obj.Name);
        obj.AddComponent<MeshRenderer>().Material = _m.PlanCut;
    }
}
