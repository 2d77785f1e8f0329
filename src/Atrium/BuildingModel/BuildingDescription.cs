using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Atrium.BuildingModel;

/// <summary>
/// A building and its site as the JSON files in Content/Buildings describe them (see
/// docs/building-format.md). Building coordinates: x from 0 to <see cref="Width"/> west to east,
/// z from 0 to <see cref="Depth"/> south to north, y up; the site places the building's south-west
/// corner at <see cref="Position"/>.
/// </summary>
public sealed class BuildingDescription
{
    /// <summary>
    /// Does double duty: the lower limit of topStoreyHeight and the smallest rise between two
    /// successive floors. It lies below MaxOpeningTop, so a 2.6 m opening on a 2.4 m storey passes
    /// the reading checks.
    /// </summary>
    public const float MinStoreyHeight = 2.4f;

    /// <summary>The highest a window or door may reach above its floor; lower storeys clip their openings.</summary>
    public const float MaxOpeningTop = 2.6f;

    // Upper bounds on what the generator is asked to build, each well past any residential
    // building: beyond them a file is a mistake (or hostile), and building it would exhaust
    // memory, hang, or lose the ground to float precision.

    /// <summary>Floor positions of one building (the tallest residential towers have about 100).</summary>
    public const int MaxFloors = 150;

    /// <summary>The clear height of one storey, up to the next floor.</summary>
    public const float MaxStoreyHeight = 10f;

    /// <summary>How far a floor's elevation may lie below or above the site's ground.</summary>
    public const float MinElevation = -50f, MaxElevation = 1000f;

    /// <summary>The width and depth of a footprint.</summary>
    public const float MaxFootprint = 300f;

    /// <summary>The width and depth of a site, and how far from its centre a street may run.</summary>
    public const float MaxSiteSize = 2000f;

    /// <summary>Pieces of furniture in one apartment plan.</summary>
    public const int MaxFurniturePerPlan = 300;

    /// <summary>Trees and streets of one site.</summary>
    public const int MaxTrees = 2000, MaxStreets = 100;

    /// <summary>Rectangles that make up one room.</summary>
    public const int MaxRoomParts = 8;

    /// <summary>Entries of the top-level models list.</summary>
    public const int MaxPartModels = 300;

    /// <summary>Characters of any text of a description: a name, a model's path, a field's name.</summary>
    public const int MaxTextLength = 200;

    /// <summary>Languages of the name people are shown.</summary>
    public const int MaxDisplayNames = 50;

    /// <summary>The description file itself (the shipped ones are a few kilobytes).</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>
    /// Keyed by layout name. Read admits a floor only if its layout is a key here, which is what
    /// lets LayoutOf index without testing.
    /// </summary>
    private readonly Dictionary<string, FloorLayout> _layouts;
    /// <summary>
    /// Keyed by plan name and held unmirrored, since one plan can serve both sides of the stairs;
    /// ApartmentsOn makes the mirrored copy when it is asked for.
    /// </summary>
    private readonly Dictionary<string, ApartmentPlan> _plans;

    private BuildingDescription(
        string name, Vector2 position, float width, float depth,
        float wallThickness, float interiorWallThickness, float slabThickness, float topStoreyHeight,
        IReadOnlyList<FloorDescription> floors, Dictionary<string, FloorLayout> layouts, Dictionary<string, ApartmentPlan> plans,
        StaircaseDescription staircase, EntranceDescription? entrance, SiteDescription site,
        string source, string folder, IReadOnlyList<PartModelDescription> models, DisplayName displayName, IReadOnlyList<Apartment> apartments)
    {
        DisplayName = displayName;
        Apartments = apartments;
        Source = source;
        Folder = folder;
        Models = models;
        Name = name;
        Position = position;
        Width = width;
        Depth = depth;
        WallThickness = wallThickness;
        InteriorWallThickness = interiorWallThickness;
        SlabThickness = slabThickness;
        TopStoreyHeight = topStoreyHeight;
        Floors = floors;
        _layouts = layouts;
        _plans = plans;
        Staircase = staircase;
        Entrance = entrance;
        Site = site;
    }

    public string Name { get; }

    /// <summary>The name people are shown, per language; <see cref="Name"/> where the file gives none.</summary>
    public DisplayName DisplayName { get; }
    public Vector2 Position { get; }
    public float Width { get; }
    public float Depth { get; }
    public float WallThickness { get; }
    public float InteriorWallThickness { get; }
    public float SlabThickness { get; }
    public float TopStoreyHeight { get; }
    /// <summary>
    /// Ordered from the lowest floor up, because Read rejects a floor that does not rise above the
    /// one before. The floor numbers taken by the methods below are indexes into this list.
    /// </summary>
    public IReadOnlyList<FloorDescription> Floors { get; }
    public StaircaseDescription Staircase { get; }
    /// <summary>
    /// Null when the description has no entrance object.
    /// </summary>
    public EntranceDescription? Entrance { get; }
    public SiteDescription Site { get; }

    /// <summary>The file (or other origin) it was read from, as its errors name it.</summary>
    public string Source { get; }

    /// <summary>The folder the description's model paths are relative to (and may not leave).</summary>
    public string Folder { get; }

    /// <summary>Models that are parts of the building (a porch, a shed), placed on a floor or on the site.</summary>
    public IReadOnlyList<PartModelDescription> Models { get; }

    /// <summary>Every apartment of the building with its facts, floor by floor from the lowest, each floor in its layout's order.</summary>
    public IReadOnlyList<Apartment> Apartments { get; }

    /// <summary>Every model the description places, furniture included, in the order they appear.</summary>
    public IEnumerable<ModelReference> AllModels =>
        _plans.Values.SelectMany(p => p.Furniture).Select(f => f.Model).OfType<ModelReference>().Concat(Models.Select(m => m.Model));

    /// <summary>
    /// In building coordinates, so it starts at 0, 0 whatever Position is; add Position to get the
    /// place on the site.
    /// </summary>
    public PlanRect Footprint => new(0, 0, Width, Depth);

    /// <summary>Clear height of a floor: up to the next floor's elevation, or the top storey's height.</summary>
    public float StoreyHeight(int floor) =>
        floor + 1 < Floors.Count ? Floors[floor + 1].Elevation - Floors[floor].Elevation : TopStoreyHeight;

    /// <summary>
    /// The index must lie within Floors; the floor's layout name was checked on reading, so the
    /// dictionary lookup finds it.
    /// </summary>
    public FloorLayout LayoutOf(int floor) => _layouts[Floors[floor].Layout];

    /// <summary>The apartments of a floor with their plans, mirrored where the layout says so.</summary>
    public IReadOnlyList<(string Name, ApartmentPlan Plan)> ApartmentsOn(int floor) =>
        LayoutOf(floor).Apartments
            .Select(a => (a.Name, a.Mirror ? _plans[a.Plan].MirroredX(Width) : _plans[a.Plan]))
            .ToList();

    /// <summary>A description from its text; every problem is a <see cref="BuildingFormatException"/> naming the field.</summary>
    /// <param name="folder">
    /// The folder model paths are relative to; the current folder when not given. The model files
    /// are checked against it again, behind any link, when they are read.
    /// </param>
    public static BuildingDescription Parse(string json, string source, string? folder = null)
    {
        folder = Path.GetFullPath(folder ?? Directory.GetCurrentDirectory());
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BuildingFormatException(source, $"(line {(e.LineNumber ?? 0) + 1})", $"is not valid JSON: {Unquoted(e.Message)}");
        }
        using (document)
            return Read(new JsonFieldReader(source, "", document.RootElement), folder);
    }

    /// <summary>The parser's message without the character it quotes first: that is the file's content, whatever file a link made it.</summary>
    private static string Unquoted(string message) =>
        message.Length > 2 && message[0] == '\'' && message.IndexOf("' ", 1, StringComparison.Ordinal) is > 0 and < 8 and var end
            ? "a character" + message[(end + 1)..] : message;

    private static BuildingDescription Read(JsonFieldReader root, string folder)
    {
        root.Only("name", "displayName", "position", "footprint", "wallThickness", "interiorWallThickness", "slabThickness", "topStoreyHeight",
            "floors", "layouts", "plans", "staircase", "entrance", "site", "models", "apartments");
        string name = root.String("name");
        var displayName = ReadDisplayName(root, name);
        var position = root.Point("position", Vector2.Zero);
        var footprint = root.Point("footprint");
        if (footprint.X < 4 || footprint.Y < 4) throw root.Error("footprint", "expected [width, depth] of at least 4 m each");
        if (footprint.X > MaxFootprint || footprint.Y > MaxFootprint)
            throw root.Error("footprint", string.Create(CultureInfo.InvariantCulture, $"expected [width, depth] of at most {MaxFootprint} m each"));
        float width = footprint.X, depth = footprint.Y;
        var outline = new PlanRect(0, 0, width, depth);

        float wall = root.Number("wallThickness", 0.3f, 0.05f, 1f);
        float interior = root.Number("interiorWallThickness", 0.12f, 0.05f, 0.5f);
        float slab = root.Number("slabThickness", 0.25f, 0.1f, 1f);
        float topStorey = root.Number("topStoreyHeight", 3f, MinStoreyHeight, MaxStoreyHeight);

        var plans = new Dictionary<string, ApartmentPlan>();
        foreach (var (planName, r) in root.NamedObjects("plans"))
            plans[planName] = ReadPlan(planName, r.Only("rooms", "walls", "doors", "windows", "balconies", "furniture"), outline, folder);

        var layouts = new Dictionary<string, FloorLayout>();
        foreach (var (layoutName, r) in root.NamedObjects("layouts"))
        {
            r.Only("apartments", "windows");
            var apartments = new List<ApartmentPlacement>();
            foreach (var a in r.Objects("apartments"))
            {
                a.Only("name", "plan", "mirror");
                string plan = a.String("plan");
                if (!plans.ContainsKey(plan)) throw a.Error(a.Field("plan"), $"no plan named \"{plan}\" under plans");
                apartments.Add(new ApartmentPlacement(a.String("name"), plan, a.Boolean("mirror", false)));
            }
            var windows = r.Objects("windows").Select(w => ReadWindow(w, width, depth)).ToList();
            layouts[layoutName] = new FloorLayout(layoutName, apartments, windows);
        }

        var floors = new List<FloorDescription>();
        var floorReaders = root.Objects("floors", required: true, max: MaxFloors);
        foreach (var f in floorReaders)
        {
            f.Only("name", "elevation", "layout");
            string layout = f.String("layout");
            if (!layouts.ContainsKey(layout)) throw f.Error(f.Field("layout"), $"no layout named \"{layout}\" under layouts");
            var floor = new FloorDescription(f.String("name"), f.RequiredNumber("elevation", MinElevation, MaxElevation), layout);
            if (floors.Count > 0 && floor.Elevation - floors[^1].Elevation < MinStoreyHeight)
                throw f.Error(f.Field("elevation"), string.Create(CultureInfo.InvariantCulture,
                    $"must be at least {MinStoreyHeight} m above the floor below ({floors[^1].Elevation})"));
            if (floors.Count > 0 && floor.Elevation - floors[^1].Elevation > MaxStoreyHeight)
                throw f.Error(f.Field("elevation"), string.Create(CultureInfo.InvariantCulture,
                    $"must be at most {MaxStoreyHeight} m above the floor below ({floors[^1].Elevation})"));
            floors.Add(floor);
        }

        var stairs = (root.Object("staircase") ?? throw root.Error("staircase", "is missing")).Only("rect", "landingDepth");
        var stairRect = stairs.Rect("rect");
        if (!stairRect.Inside(outline)) throw stairs.Error(stairs.Field("rect"), "lies outside the footprint");
        float landing = stairs.Number("landingDepth", 1.2f, 0.8f, 3f);
        if (stairRect.Depth < landing + 2f) throw stairs.Error(stairs.Field("rect"), "is too short for a flight and its half landing");
        if (stairRect.Width < 1.8f) throw stairs.Error(stairs.Field("rect"), "is too narrow for two lanes (at least 1.8 m)");
        var staircase = new StaircaseDescription(stairRect, landing);

        EntranceDescription? entrance = null;
        if (root.Object("entrance") is { } e)
        {
            e.Only("side", "offset", "width", "height");
            var side = FacadeSides.Parse(e.Choice("side", "north", FacadeSides.Names));
            float offset = e.Number("offset");
            float w = e.PositiveNumber("width", 1.6f);
            float length = side.RunsAlongX() ? width : depth;
            if (offset - w / 2 < wall || offset + w / 2 > length - wall) throw e.Error(e.Field("offset"), "the entrance does not fit in its side");
            entrance = new EntranceDescription(side, offset, w, e.Number("height", 2.3f, 2f, MaxOpeningTop));
        }

        var site = ReadSite(root.Object("site") ?? throw root.Error("site", "is missing"), position, width, depth);

        var models = new List<PartModelDescription>();
        foreach (var m in root.Objects("models", max: MaxPartModels))
        {
            m.Only("model", "at", "elevation", "heading", "scale", "floor");
            int? floor = null;
            if (m.Has("floor"))
            {
                string floorName = m.String("floor");
                int index = floors.FindIndex(f => f.Name == floorName);
                if (index < 0) throw m.Error(m.Field("floor"), $"no floor named \"{floorName}\" under floors");
                floor = index;
            }
            models.Add(new PartModelDescription(ReadModel(m, folder), m.Point("at"), m.Number("heading", 0f), floor));
        }
        var flats = ApartmentRegister.Read(root, name, floors, layouts,
            (plan, mirror) => mirror ? plans[plan].MirroredX(width) : plans[plan], new PlanRect(wall, wall, width - wall, depth - wall), interior);
        return new BuildingDescription(name, position, width, depth, wall, interior, slab, topStorey, floors, layouts, plans, staircase, entrance, site, root.Source, folder, models, displayName, flats);
    }

    /// <summary>
    /// Only the name people are shown, read from a description's text without building the rest
    /// (the loading screen names the building before it is built); null when the text is no
    /// description or its name fields are wrong, which the building's own load then reports.
    /// </summary>
    public static DisplayName? ParseDisplayName(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = new JsonFieldReader(source, "", document.RootElement);
            return ReadDisplayName(root, root.String("name"));
        }
        catch (Exception e) when (e is JsonException or BuildingFormatException)
        {
            return null;
        }
    }

    /// <summary>A text for every language, or texts by language code; without the field, the building's name.</summary>
    private static DisplayName ReadDisplayName(JsonFieldReader root, string name)
    {
        if (!root.Has("displayName")) return DisplayName.Only(name);
        if (root.IsString("displayName")) return DisplayName.Only(root.String("displayName"));
        var texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var given = root.NamedStrings("displayName");
        if (given.Count > MaxDisplayNames)
            throw root.Error("displayName", string.Create(CultureInfo.InvariantCulture, $"holds {given.Count} languages, more than the {MaxDisplayNames} a description may give"));
        foreach (var (language, text) in given)
        {
            if (!DisplayName.IsLanguageCode(language))
                throw root.Error(root.Field("displayName") + "." + language, "expected a language code such as \"sk\" or \"en-US\"");
            texts[language] = text;
        }
        return new DisplayName(texts, name);
    }

    /// <summary>
    /// The model fields shared by a furniture piece and a building part. The path stays inside the
    /// description's folder, so a description handed around cannot make the program read files
    /// elsewhere on the machine; here by its text, and by the real path behind links where the
    /// model is read.
    /// </summary>
    private static ModelReference ReadModel(JsonFieldReader r, string folder)
    {
        // Checks the path only; the file is not opened here, so a model that does not exist passes
        // this step.
        string file = r.String("model");
        string field = r.Field("model");
        // Lowered so that "Chair.GLB" is accepted as well.
        string extension = Path.GetExtension(file).ToLowerInvariant();
        if (extension is not (".gltf" or ".glb")) throw r.Error(field, $"\"{file}\" is not a .gltf or .glb file");
        string? full = InsideFolder(folder, file);
        if (full == null) throw r.Error(field, $"\"{file}\" leaves the description's folder; model paths are relative to it and stay inside it");
        return new ModelReference(file, full, field, r.Scale("scale", 0.001f, 1000f), r.Number("elevation", 0f, -20f, 200f));
    }

    /// <summary>The full path of a relative path under a folder, or null when it is absolute or leads out of it.</summary>
    private static string? InsideFolder(string folder, string relative)
    {
        // A rooted path must go first, because Path.Combine would drop the folder and return that
        // path alone. A null character would make GetFullPath throw instead of giving a field
        // error.
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        // GetFullPath resolves ".." before the comparison: under /homes, "a/../chair.glb" becomes
        // /homes/chair.glb and passes, while "../chair.glb" becomes /chair.glb and does not.
        string full = Path.GetFullPath(Path.Combine(root, relative));
        // The separator belongs to the comparison: without it /homes2/chair.glb would count as
        // lying inside /homes.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private static ApartmentPlan ReadPlan(string name, JsonFieldReader r, PlanRect outline, string folder)
    {
        var rooms = new List<RoomDescription>();
        foreach (var room in r.Objects("rooms", required: true))
        {
            room.Only("name", "kind", "rect", "rects");
            var kind = Enum.Parse<RoomKind>(room.Choice("kind", "", Enum.GetNames<RoomKind>()), ignoreCase: true);
            var (rects, field) = ReadRoomRects(room, kind, outline);
            var read = new RoomDescription(room.String("name"), kind, rects);
            // Two rooms on one piece of floor would be drawn over each other and their areas counted twice.
            var other = rooms.FirstOrDefault(o => Covered(o.Rects) + Covered(read.Rects) - Covered(o.Rects.Concat(read.Rects)) > 1e-4);
            if (other != null) throw room.Error(field, $"overlaps the room \"{other.Name}\"; rooms may share their edges, not their floor");
            rooms.Add(read);
        }
        foreach (RoomKind needed in new[] { RoomKind.Living, RoomKind.Bedroom, RoomKind.Kitchen, RoomKind.Bathroom })
            if (rooms.All(x => x.Kind != needed))
                throw r.Error(r.Field("rooms"), $"an apartment needs a room of kind \"{needed.ToString().ToLowerInvariant()}\"");

        var walls = new List<WallDescription>();
        foreach (var w in r.Objects("walls"))
        {
            w.Only("from", "to");
            var wall = new WallDescription(w.Point("from"), w.Point("to"));
            bool straight = MathF.Abs(wall.From.X - wall.To.X) < 1e-4f || MathF.Abs(wall.From.Y - wall.To.Y) < 1e-4f;
            if (!straight || wall.Length < 0.1f) throw w.Error(w.Path, "a wall runs along x or along z and is at least 0.1 m long");
            if (!outline.Contains(wall.From) || !outline.Contains(wall.To)) throw w.Error(w.Path, "lies outside the footprint");
            walls.Add(wall);
        }

        var doors = new List<DoorDescription>();
        foreach (var d in r.Objects("doors"))
        {
            d.Only("name", "at", "width", "height", "kind", "invert", "restriction");
            var kind = d.Choice("kind", "swing", "swing", "slide") == "slide" ? DoorKind.Slide : DoorKind.Swing;
            var door = new DoorDescription(
                d.String("name"), d.Point("at"), d.Number("width", 0.9f, 0.5f, 2.5f), d.Number("height", 2.05f, 1.8f, MaxOpeningTop),
                kind, d.Boolean("invert", false), d.Number("restriction", 0f, 0f, 80f));
            if (!walls.Any(w => w.Holds(door.At, door.Width)))
                throw d.Error(d.Field("at"), "the door does not lie on (or does not fit in) any wall of its plan");
            if (doors.Any(o => o.Name == door.Name)) throw d.Error(d.Field("name"), $"\"{door.Name}\" is used twice in this plan");
            doors.Add(door);
        }

        var windows = r.Objects("windows").Select(w => ReadWindow(w, outline.Width, outline.Depth)).ToList();

        var balconies = new List<BalconyDescription>();
        foreach (var b in r.Objects("balconies"))
        {
            b.Only("side", "offset", "width", "depth");
            var side = FacadeSides.Parse(b.Choice("side", "south", FacadeSides.Names));
            float length = side.RunsAlongX() ? outline.Width : outline.Depth;
            float offset = b.Number("offset"), w = b.PositiveNumber("width", 3f);
            if (offset - w / 2 < -0.01f || offset + w / 2 > length + 0.01f) throw b.Error(b.Field("offset"), "the balcony does not fit along its side");
            balconies.Add(new BalconyDescription(side, offset, w, b.Number("depth", 1.5f, 0.6f, 4f)));
        }

        var furniture = new List<FurnitureDescription>();
        foreach (var f in r.Objects("furniture", max: MaxFurniturePerPlan))
        {
            f.Only("type", "at", "heading", "model", "elevation", "scale", "collider");
            var at = f.Point("at");
            if (!outline.Contains(at)) throw f.Error(f.Field("at"), "lies outside the footprint");
            if (f.Has("model"))
            {
                if (f.Has("type")) throw f.Error(f.Field("type"), "a piece has either a type or a model, not both");
                bool loose = f.Choice("collider", "solid", "solid", "movable") == "movable";
                furniture.Add(new FurnitureDescription(FurnitureKind.Model(loose), at, f.Number("heading", 0f), ReadModel(f, folder)));
                continue;
            }
            if (f.Has("elevation") || f.Has("scale") || f.Has("collider"))
                throw f.Error(f.Field(f.Has("elevation") ? "elevation" : f.Has("scale") ? "scale" : "collider"), "belongs to a piece with a model");
            string type = f.String("type");
            var kind = FurnitureKind.Named(type)
                ?? throw f.Error(f.Field("type"), $"\"{type}\" is not one of {string.Join(", ", FurnitureKind.All.Select(k => k.Name))}");
            furniture.Add(new FurnitureDescription(kind, at, f.Number("heading", 0f)));
        }

        return new ApartmentPlan(name, rooms, walls, doors, windows, balconies, furniture);
    }

    /// <summary>A room's <c>rect</c>, or its <c>rects</c> (at least two, that together make its shape), and the field they came from.</summary>
    private static (IReadOnlyList<PlanRect> Rects, string Field) ReadRoomRects(JsonFieldReader room, RoomKind kind, PlanRect outline)
    {
        if (room.Has("rect") == room.Has("rects"))
            throw room.Error(room.Field("rect"), "a room has either one rect or a list of rects");
        if (room.Has("rect"))
        {
            var rect = room.Rect("rect");
            if (!rect.Inside(outline)) throw room.Error(room.Field("rect"), "lies outside the footprint");
            return (new[] { rect }, room.Field("rect"));
        }
        var rects = room.Rects("rects", MaxRoomParts);
        if (rects.Count < 2) throw room.Error(room.Field("rects"), "lists the parts of a room of several rectangles, at least two (one is a rect)");
        // The tiles go round one rectangle.
        if (kind == RoomKind.Bathroom) throw room.Error(room.Field("rects"), "a bathroom is one rectangle, as its walls are tiled round it");
        for (int i = 0; i < rects.Count; i++)
            if (!rects[i].Inside(outline)) throw room.Error($"{room.Field("rects")}[{i}]", "lies outside the footprint");
        // Each part touches the ones before it, so the room is one piece of floor.
        for (int i = 1; i < rects.Count; i++)
            if (!rects.Take(i).Any(r => Touch(r, rects[i])))
                throw room.Error($"{room.Field("rects")}[{i}]", "does not touch the parts before it; a room is one piece of floor");
        return (rects, room.Field("rects"));
    }

    private static double Covered(IEnumerable<PlanRect> rects) => new PlanRegion(rects, Array.Empty<PlanRect>()).Area;

    private static bool Touch(PlanRect a, PlanRect b)
    {
        const float e = 1e-3f;
        float overlapX = MathF.Min(a.X1, b.X1) - MathF.Max(a.X0, b.X0), overlapZ = MathF.Min(a.Z1, b.Z1) - MathF.Max(a.Z0, b.Z0);
        return overlapX >= -e && overlapZ >= -e && (overlapX > e || overlapZ > e);
    }

    private static WindowDescription ReadWindow(JsonFieldReader w, float width, float depth)
    {
        w.Only("side", "offset", "width", "height", "sill");
        var side = FacadeSides.Parse(w.Choice("side", "", FacadeSides.Names));
        float length = side.RunsAlongX() ? width : depth;
        float offset = w.Number("offset");
        float size = w.Number("width", 1.5f, 0.3f, 6f);
        // Keeps 0.2 m of wall at each corner. On a 10 m side a window of the default 1.5 m may
        // have its middle from 0.95 to 9.05.
        if (offset - size / 2 < 0.2f || offset + size / 2 > length - 0.2f)
            throw w.Error(w.Field("offset"), "the window does not fit in its side");
        float sill = w.Number("sill", 0.9f, 0f, 2f);
        float height = w.Number("height", 1.5f, 0.3f, MaxOpeningTop);
        // Each value can be in range while the sum is not: 0.9 + 1.5 = 2.4 passes, 1.2 + 1.5 = 2.7
        // does not. The small tolerance admits sums that should be 2.6 but round slightly above
        // it.
        if (sill + height > MaxOpeningTop + 1e-4f)
            throw w.Error(w.Field("height"), string.Create(CultureInfo.InvariantCulture, $"sill and height together reach above {MaxOpeningTop} m"));
        return new WindowDescription(side, offset, size, height, sill);
    }

    private static SiteDescription ReadSite(JsonFieldReader s, Vector2 buildingPosition, float width, float depth)
    {
        s.Only("size", "streets", "trees", "fountain", "orientation");
        var size = s.Point("size");
        if (size.X < width + 4 || size.Y < depth + 4) throw s.Error(s.Field("size"), "the site must be larger than the building");
        if (size.X > MaxSiteSize || size.Y > MaxSiteSize)
            throw s.Error(s.Field("size"), string.Create(CultureInfo.InvariantCulture, $"expected [width, depth] of at most {MaxSiteSize} m each"));
        var ground = new PlanRect(-size.X / 2, -size.Y / 2, size.X / 2, size.Y / 2);
        var building = new PlanRect(buildingPosition.X, buildingPosition.Y, buildingPosition.X + width, buildingPosition.Y + depth);
        if (!building.Inside(ground)) throw s.Error(s.Field("size"), "the building at its position does not stand on the site");

        var streets = new List<StreetDescription>();
        var reach = new PlanRect(-MaxSiteSize, -MaxSiteSize, MaxSiteSize, MaxSiteSize);
        foreach (var st in s.Objects("streets", max: MaxStreets))
        {
            st.Only("from", "to", "width", "pavement");
            var street = new StreetDescription(st.Point("from"), st.Point("to"), st.Number("width", 7f, 2f, 40f), st.Number("pavement", 2f, 0f, 10f));
            if (Vector2.Distance(street.From, street.To) < 1f) throw st.Error(st.Path, "a street is at least 1 m long");
            if (!reach.Contains(street.From) || !reach.Contains(street.To))
                throw st.Error(st.Path, string.Create(CultureInfo.InvariantCulture, $"a street runs within {MaxSiteSize} m of the site's centre"));
            streets.Add(street);
        }
        var trees = s.Points("trees", MaxTrees);
        for (int i = 0; i < trees.Count; i++)
            if (!ground.Contains(trees[i])) throw s.Error($"{s.Field("trees")}[{i}]", "lies outside the site");
        Vector2? fountain = s.Has("fountain") ? s.Point("fountain") : null;
        if (fountain is { } f && !ground.Contains(f)) throw s.Error(s.Field("fountain"), "lies outside the site");
        float orientation = s.Number("orientation", 0f, -360f, 360f);
        return new SiteDescription(size.X, size.Y, streets, trees, fountain, orientation);
    }
}
