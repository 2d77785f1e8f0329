/*
 * Holds one set of named materials for a building, its surroundings and its furniture. The
 * properties are filled once when the set is created, so each read returns the same instance and a
 * change to it shows wherever that material is used. FloorOf picks a room's finish from these same
 * instances. A new set makes new materials and draws its texture patterns again, so pass one set
 * around while building a scene.
 */
using Atrium.Engine.Rendering;

namespace Atrium.Scenes.Building;

/// <summary>
/// The materials of a modern residential building and its site: a light facade over a dark
/// base, anthracite balcony fronts and frames, clear glass, oak floors and doors, white walls,
/// tiled bathrooms, grass and asphalt. Each scene gets its own set.
/// </summary>
public sealed class BuildingMaterials
{
    /// <summary>
    /// The first argument becomes the material's name in an exported glTF model, and it can differ
    /// from the property: Ceiling is named "Slab".
    /// </summary>
    public Material Facade { get; } = new("Facade", Color.FromHex("#ECE8E0"));
    public Material FacadeAccent { get; } = new("Facade accent", Color.FromHex("#B9A48A"));
    public Material Base { get; } = new("Base", Color.FromHex("#4A4D52"));
    public Material BalconyFront { get; } = new("Balcony front", Color.FromHex("#3A3F46"));
    public Material Frame { get; } = new("Window frame", Color.FromHex("#33373C"));
    /// <summary>
    /// The alpha of 0.28 and the Transparent flag are set together here, as they are for Water with
    /// 0.8; the other materials leave the flag alone.
    /// </summary>
    public Material Glass { get; } = new("Glass", new Color(0.62f, 0.78f, 0.86f, 0.28f)) { Transparent = true };
    public Material InteriorWall { get; } = new("Interior wall", Color.FromHex("#F4F3EF"));
    public Material Ceiling { get; } = new("Slab", Color.FromHex("#E2E0DA"));
    /// <summary>
    /// The textured materials are white because the colour is multiplied with the texture: white
    /// leaves the pattern as drawn, while a tint would darken it. An export without textures then
    /// gets the pattern's mean colour.
    /// </summary>
    public Material WoodFloor { get; } = new("Oak floor", Color.White) { Texture = TexturePatterns.WoodPlanks(Color.FromHex("#B98A5A"), planks: 8, seed: 3), TextureScale = new(0.5f, 0.5f) };
    /// <summary>
    /// Four tiles per side against two in KitchenTiles at the same texture scale, so bathroom tiles
    /// come out half as wide.
    /// </summary>
    public Material BathroomTiles { get; } = new("Bathroom tiles", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#DCE3E6"), Color.FromHex("#9AA4A8"), tilesPerSide: 4, seed: 5), TextureScale = new(0.83f, 0.83f) };
    public Material KitchenTiles { get; } = new("Kitchen tiles", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#8E8A84"), Color.FromHex("#6C6964"), tilesPerSide: 2, seed: 7), TextureScale = new(0.83f, 0.83f) };
    /// <summary>
    /// FloorOf does not return this finish: room kinds other than bathroom and kitchen get
    /// WoodFloor, so code that wants stone must take it from here.
    /// </summary>
    public Material HallStone { get; } = new("Stone floor", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#C9C4BA"), Color.FromHex("#A9A49A"), tilesPerSide: 2, seed: 9), TextureScale = new(0.5f, 0.5f) };
    /// <summary>
    /// Sets no TextureScale, as Roof does not either, so both keep the Material default.
    /// </summary>
    public Material Door { get; } = new("Oak door", Color.White) { Texture = TexturePatterns.WoodPlanks(Color.FromHex("#A8794C"), planks: 3, seed: 11) };
    public Material Stair { get; } = new("Stairs", Color.FromHex("#BDB8AE"));
    public Material Railing { get; } = new("Railing", Color.FromHex("#2E3236"));
    public Material Roof { get; } = new("Roof", Color.White) { Texture = TexturePatterns.Noise(Color.FromHex("#6E6D69"), Color.FromHex("#8C8A84"), seed: 13) };

    /// <summary>
    /// Each pattern in the set has a seed of its own and a fixed one, so it does not vary by chance
    /// from one set to the next.
    /// </summary>
    public Material Grass { get; } = new("Grass", Color.White) { Texture = TexturePatterns.Noise(Color.FromHex("#5E8A3A"), Color.FromHex("#79A24C"), seed: 17), TextureScale = new(0.2f, 0.2f) };
    public Material Asphalt { get; } = new("Asphalt", Color.White) { Texture = TexturePatterns.Noise(Color.FromHex("#3C3E42"), Color.FromHex("#4B4D51"), seed: 19), TextureScale = new(0.25f, 0.25f) };
    public Material Pavement { get; } = new("Pavement", Color.White) { Texture = TexturePatterns.Tiles(Color.FromHex("#B6B2AA"), Color.FromHex("#8F8B84"), tilesPerSide: 2, seed: 23), TextureScale = new(0.5f, 0.5f) };
    public Material Bark { get; } = new("Bark", Color.FromHex("#5B4332"));
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#3F7A35"));
    public Material Stone { get; } = new("Stone", Color.FromHex("#A7A39A"));
    public Material Water { get; } = new("Water", new Color(0.28f, 0.5f, 0.66f, 0.8f)) { Transparent = true };

    public Material Fabric { get; } = new("Fabric", Color.FromHex("#5C6B7A"));
    public Material FabricLight { get; } = new("Fabric light", Color.FromHex("#D9D2C5"));
    public Material Cushion { get; } = new("Cushion", Color.FromHex("#C7883F"));
    public Material Furniture { get; } = new("Furniture wood", Color.FromHex("#9C7450"));
    public Material FurnitureWhite { get; } = new("Furniture white", Color.FromHex("#F2F1ED"));
    public Material Porcelain { get; } = new("Porcelain", Color.FromHex("#FAFAFA"));
    public Material Metal { get; } = new("Metal", Color.FromHex("#9EA3A8"));
    public Material Dark { get; } = new("Dark", Color.FromHex("#26282B"));
    public Material Worktop { get; } = new("Worktop", Color.FromHex("#4F4A45"));
    public Material PlantPot { get; } = new("Plant pot", Color.FromHex("#B5654A"));
    public Material Plant { get; } = new("Plant", Color.FromHex("#4E8B3A"));

    /// <summary>The floor finish of a room of that kind.</summary>
    public Material FloorOf(RoomKind kind) => kind switch
    {
        RoomKind.Bathroom => BathroomTiles,
        RoomKind.Kitchen => KitchenTiles,
        _ => WoodFloor,
    };
}
