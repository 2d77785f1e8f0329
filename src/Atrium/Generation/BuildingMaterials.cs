using Atrium.BuildingModel;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>
/// The materials of a modern residential building and its site: a light facade over a dark
/// base, anthracite balcony fronts and frames, clear glass, oak floors and doors, white walls,
/// tiled bathrooms, grass and asphalt. Each scene gets its own set.
/// </summary>
public sealed class BuildingMaterials
{
    /// <summary>One untextured material for every painted surface; the colour travels in the vertices, so a floor's painted parts draw together.</summary>
    private readonly Material _painted = new("Painted", Color.White);

    /// <summary>White surfaces indoors: lit by the sky through the windows and the light bounced off the rooms' surfaces.</summary>
    private readonly Material _paintedInside = new("Painted inside", Color.White);

    public Paint Facade { get; }
    public Paint FacadeAccent { get; }
    public Paint Base { get; }
    public Paint BalconyFront { get; }
    public Paint Frame { get; }
    /// <summary>The floor plan's cut through a wall: dark and unlit, as drawn on a plan.</summary>
    public Material PlanCut { get; } = new("Plan cut", Color.FromHex("#3A3A3C")) { Unlit = true };
    /// <summary>The shade under furniture and trees: black, its darkness in the vertices' alpha.</summary>
    public Material ContactShadow { get; } = new("Contact shadow", Color.White) { Transparent = true, Unlit = true };

    public Paint Glass { get; } = new(new Material("Glass", new Color(0.62f, 0.78f, 0.86f, 0.28f)) { Transparent = true, Reflective = true }, Color.White);
    public Paint InteriorWall { get; }
    public Paint Ceiling { get; }
    public Paint WoodFloor { get; } = new(new Material("Oak floor", Color.White) { Texture = TexturePatterns.WoodPlanks(Color.FromHex("#B98A5A"), planks: 8, seed: 3), TextureScale = new(0.5f, 0.5f) }, Color.White);
    public Paint BathroomTiles { get; } = new(new Material("Bathroom tiles", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#DCE3E6"), Color.FromHex("#9AA4A8"), tilesPerSide: 4, seed: 5), TextureScale = new(0.83f, 0.83f) }, Color.White);
    public Paint KitchenTiles { get; } = new(new Material("Kitchen tiles", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#8E8A84"), Color.FromHex("#6C6964"), tilesPerSide: 2, seed: 7), TextureScale = new(0.83f, 0.83f) }, Color.White);
    public Paint HallStone { get; } = new(new Material("Stone floor", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#C9C4BA"), Color.FromHex("#A9A49A"), tilesPerSide: 2, seed: 9), TextureScale = new(0.5f, 0.5f) }, Color.White);
    public Paint Door { get; } = new(new Material("Oak door", Color.White) { Texture = TexturePatterns.WoodPlanks(Color.FromHex("#A8794C"), planks: 3, seed: 11) }, Color.White);
    public Paint Stair { get; }
    public Paint Railing { get; }
    public Paint Roof { get; } = new(new Material("Roof", Color.White) { Texture = TexturePatterns.Noise(Color.FromHex("#6E6D69"), Color.FromHex("#8C8A84"), seed: 13) }, Color.White);

    /// <summary>Turf whose blades show near and average out far off, repeating every 8 m.</summary>
    public Paint Grass { get; } = new(new Material("Grass", Color.White) { Ground = true, Texture = TexturePatterns.Grass(Color.FromHex("#4F7A30"), Color.FromHex("#8DB85A"), seed: 17), TextureScale = new(0.125f, 0.125f) }, Color.White);
    public Paint Asphalt { get; } = new(new Material("Asphalt", Color.White) { Texture = TexturePatterns.Noise(Color.FromHex("#3C3E42"), Color.FromHex("#4B4D51"), seed: 19), TextureScale = new(0.25f, 0.25f) }, Color.White);
    public Paint Pavement { get; } = new(new Material("Pavement", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#B6B2AA"), Color.FromHex("#8F8B84"), tilesPerSide: 2, seed: 23), TextureScale = new(0.5f, 0.5f) }, Color.White);
    public Paint Bark { get; }
    public Paint Leaves { get; }
    public Paint Stone { get; }
    /// <summary>Stone under water: the fountain's floor.</summary>
    public Paint WetStone { get; }
    public Paint Hills { get; }
    public Paint Water { get; } = new(new Material("Water", new Color(0.28f, 0.5f, 0.66f, 0.8f)) { Transparent = true }, Color.White);

    public Paint Fabric { get; }
    /// <summary>The seats' and backs' cushions, a shade lighter than the upholstery they lie on.</summary>
    public Paint FabricSeat { get; }
    public Paint FabricLight { get; }
    /// <summary>Sheets and pillow cases.</summary>
    public Paint Linen { get; }
    public Paint Duvet { get; }
    /// <summary>A blanket thrown across the foot of a bed.</summary>
    public Paint Throw { get; }
    public Paint Cushion { get; }
    public Paint Furniture { get; }
    public Paint FurnitureWhite { get; }
    /// <summary>Doors and drawer fronts on white cabinets, a shade off their carcass so the joints show.</summary>
    public Paint Fronts { get; }
    public Paint Porcelain { get; }
    public Paint Metal { get; }
    public Paint Dark { get; }
    /// <summary>A television's frame.</summary>
    public Paint Bezel { get; }
    /// <summary>A television's screen, switched off: dark glass.</summary>
    public Paint Screen { get; }
    public Paint Mirror { get; }
    public Paint Worktop { get; }
    public Paint HobRing { get; }
    /// <summary>Small white wall tiles behind the worktop.</summary>
    public Paint Splashback { get; } = new(new Material("Splashback tiles", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#ECEAE5"), Color.FromHex("#C3BFB7"), tilesPerSide: 4, seed: 29), TextureScale = new(2.5f, 2.5f) }, Color.White);
    public Paint PlantPot { get; }
    public Paint Plant { get; }
    public Paint Stem { get; }
    public Paint Soil { get; }

    public BuildingMaterials()
    {
        // Render: a fine, faint grain over the light facade, felt close up and gone from far off.
        Facade = new Paint(new Material("Render", Color.White) { Texture = TexturePatterns.Noise(Color.FromHex("#E4DFD6"), Color.FromHex("#F1EDE6"), size: 128, cells: 32, seed: 29), TextureScale = new(0.5f, 0.5f) }, Color.White);
        FacadeAccent = Painted("#B9A48A");
        Base = Painted("#4A4D52");
        BalconyFront = Painted("#3A3F46");
        Frame = Painted("#33373C");
        InteriorWall = new Paint(_paintedInside, Color.FromHex("#F1EFEA"));
        Ceiling = new Paint(_paintedInside, Color.FromHex("#E2E0DA"));
        Stair = Painted("#BDB8AE");
        Railing = Painted("#2E3236");
        Bark = Painted("#5B4332");
        Leaves = Painted("#4C8C3E");
        Stone = Painted("#A7A39A");
        WetStone = Painted("#6E6A62");
        Hills = Painted("#7F9474");
        Fabric = Painted("#5C6B7A");
        FabricSeat = Painted("#67788A");
        FabricLight = Painted("#D9D2C5");
        Linen = Painted("#F4F2ED");
        Duvet = Painted("#8A9BAD");
        Throw = Painted("#A86C48");
        Cushion = Painted("#C7883F");
        Furniture = Painted("#9C7450");
        FurnitureWhite = Painted("#F2F1ED");
        Fronts = Painted("#E6E4DE");
        Porcelain = Painted("#FAFAFA");
        Metal = Painted("#9EA3A8");
        Dark = Painted("#26282B");
        Bezel = Painted("#1A1B1E");
        Screen = Painted("#2A323C");
        Mirror = Painted("#C4CED5");
        Worktop = Painted("#4F4A45");
        HobRing = Painted("#5E6166");
        PlantPot = Painted("#B5654A");
        Plant = Painted("#4E8B3A");
        Stem = Painted("#56633A");
        Soil = Painted("#3E2F24");
    }

    private Paint Painted(string hex) => new(_painted, Color.FromHex(hex));

    /// <summary>The floor finish of a room of that kind.</summary>
    public Paint FloorOf(RoomKind kind) => kind switch
    {
        RoomKind.Bathroom => BathroomTiles,
        RoomKind.Kitchen => KitchenTiles,
        _ => WoodFloor,
    };
}
