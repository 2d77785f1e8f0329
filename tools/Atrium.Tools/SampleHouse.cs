/*
 * Writes a small sample building to disk: two glTF models assembled from boxes, and a JSON
 * description that places them by file name. Write is the way in; it has Bookshelf and Shed each
 * build meshes and hand back a filled GltfWriter, saves both, then writes the Description text
 * beside them. The models are in metres with y up and their origin at floor level, so the
 * description needs only a ground position and a heading for them. The random seeds are fixed, and
 * no state is kept between calls.
 */
using System.Numerics;
using Atrium.Engine.Rendering;
using Atrium.Models;

namespace Atrium.Tools;

/// <summary>
/// The sample for --building: a one-floor house whose description places two glTF models
/// made here from boxes, a bookshelf in the living room and a garden shed beside the house.
/// </summary>
public static class SampleHouse
{
    public const string DescriptionFile = "sample-house.json";
    /// <summary>
    /// The two model names also stand as plain text inside Description, so a rename here must be
    /// repeated there or the house will point at a file that is not written.
    /// </summary>
    public const string BookshelfFile = "bookshelf.glb";
    public const string ShedFile = "garden-shed.gltf";

    /// <summary>
    /// Creates the folder if it is missing and replaces a description already there, so edits made
    /// in place are lost on the next run. A failed write throws, so 0 comes back only after
    /// everything is written.
    /// </summary>
    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        Bookshelf().Save(Path.Combine(folder, BookshelfFile));
        Shed().Save(Path.Combine(folder, ShedFile));
        File.WriteAllText(Path.Combine(folder, DescriptionFile), Description);
        Console.WriteLine($"wrote {DescriptionFile}, {BookshelfFile} and {ShedFile} (with its buffer) into {folder}");
        return 0;
    }

    /// <summary>1.2 m wide, 1.9 m high, 0.35 m deep, its back at −z; oak in a texture of planks, books in vertex colours.</summary>
    private static GltfWriter Bookshelf()
    {
        const float w = 1.2f, h = 1.9f, d = 0.35f, board = 0.03f;
        var oak = new Material("oak", Color.White) { Texture = TexturePatterns.WoodPlanks(Color.FromHex("#9C6B3E"), planks: 4, size: 64, seed: 5) };
        var books = new Material("books", Color.White);
        var frame = new MeshBuilder();
        // Boxes are given by centre and full size. Half a board inwards puts the outer faces at
        // exactly ±0.6 m, and the shelves between the sides are w − 2 · board = 1.14 m long.
        frame.AddBox(new Vector3(-w / 2 + board / 2, h / 2, 0), new Vector3(board, h, d), uvPerMetre: 1f);
        frame.AddBox(new Vector3(w / 2 - board / 2, h / 2, 0), new Vector3(board, h, d), uvPerMetre: 1f);
        frame.AddBox(new Vector3(0, h / 2, -d / 2 + 0.01f), new Vector3(w - 2 * board, h, 0.02f), uvPerMetre: 1f);
        // Five boards share the height evenly: centres run from 0.015 in steps of 1.87 / 4 =
        // 0.4675 to 1.885, so the lowest rests on the floor and the highest ends flush with the
        // sides at 1.9.
        for (int shelf = 0; shelf < 5; shelf++)
            frame.AddBox(new Vector3(0, board / 2 + shelf * (h - board) / 4, 0), new Vector3(w - 2 * board, board, d), uvPerMetre: 1f);

        var spines = new MeshBuilder();
        var colours = new[] { "#7A2E2A", "#2F4A6B", "#C9A34A", "#3E6B45", "#5A3A5E", "#D8D2C4" }.Select(Color.FromHex).ToArray();
        // Each book draws thickness, height and colour in that order; an extra or moved draw
        // changes the books that follow.
        var random = new Random(7);
        for (int shelf = 0; shelf < 4; shelf++)
        {
            // The top face of this shelf's board; the fifth board, the top of the case, carries no
            // books. The clear space above is 0.4375 m and a book is under 0.32 m high, so it
            // fits.
            float bottom = board + shelf * (h - board) / 4, x = -w / 2 + board + 0.02f;
            // The last book may start just below x = 0.51 and is less than 0.055 thick, so it ends
            // before 0.565, inside the side board's face at 0.57. Thicker books need a larger
            // margin than 0.06.
            while (x < w / 2 - board - 0.06f)
            {
                float thickness = 0.025f + (float)random.NextDouble() * 0.03f, height = 0.22f + (float)random.NextDouble() * 0.1f;
                // The builder's colour applies to boxes added after it, so it is set before the
                // book's box.
                spines.VertexColor = colours[random.Next(colours.Length)];
                spines.AddBox(new Vector3(x + thickness / 2, bottom + height / 2, 0.01f), new Vector3(thickness, height, d - 0.08f));
                x += thickness + 0.004f;
            }
        }
        var writer = new GltfWriter("bookshelf", textures: true);
        // Frame and books are separate nodes because one is textured and the other coloured by
        // vertex.
        writer.AddNode("frame", new[] { (frame.ToMesh("frame"), new Material?[] { oak }, Matrix4x4.Identity) });
        writer.AddNode("books", new[] { (spines.ToMesh("books"), new Material?[] { books }, Matrix4x4.Identity) });
        return writer;
    }

    /// <summary>A shed of 2.4 × 2 m with a ridge roof, its door at +z; the roof a second material.</summary>
    private static GltfWriter Shed()
    {
        var boards = new Material("boards", Color.FromHex("#6F8A6A"));
        var roofing = new Material("roofing", Color.FromHex("#5B4A42"));
        var walls = new MeshBuilder();
        walls.AddBox(new Vector3(0, 1.05f, 0), new Vector3(2.4f, 2.1f, 2f));
        // Set after the wall box, so only the door takes this colour; both share one mesh and
        // material.
        walls.VertexColor = Color.FromHex("#E8E2D0");
        // The door spans z 0.99 to 1.03 against a wall face at 1.0, so it stands 3 cm proud and no
        // two faces coincide and flicker.
        walls.AddBox(new Vector3(0.5f, 0.95f, 1.01f), new Vector3(0.8f, 1.8f, 0.04f));
        var roof = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            // Rotation comes first, then the shift. Half a slab, 0.75 m, tilted by 0.5 rad reaches
            // 0.66 across and 0.36 up, so the slabs meet near x = 0 at a height of 2.81 and their
            // eaves end at about ±1.32, 2.09, just past the walls.
            var slope = Matrix4x4.CreateRotationZ(side * -0.5f) * Matrix4x4.CreateTranslation(side * 0.66f, 2.45f, 0);
            roof.AddBox(Vector3.Zero, new Vector3(1.5f, 0.06f, 2.3f), slope);
        }
        var writer = new GltfWriter("garden shed", textures: true);
        writer.AddNode("walls", new[] { (walls.ToMesh("walls"), new Material?[] { boards }, Matrix4x4.Identity) });
        writer.AddNode("roof", new[] { (roof.ToMesh("roof"), new Material?[] { roofing }, Matrix4x4.Identity) });
        return writer;
    }

    /// <summary>
    /// Names tie the parts together: the floor's layout, the layout's plan, and the apartment
    /// entry's floor and apartment must match their definitions. Position is minus half the
    /// footprint, which centres the house on the origin. The bookshelf at 4.78 is turned by 180, so
    /// its back reaches 4.78 + 0.175 = 4.955, just short of the wall line at 5.0; a deeper shelf
    /// must move away from it. The closing quotes' indentation is stripped from each line, so no
    /// line of text may be indented less.
    /// </summary>
    private const string Description = """
        {
          "//": "A one-floor house that places two glTF models: copy this folder, edit it, run it with --building. See docs/building-format.md.",
          "name": "Sample house",
          "displayName": { "sk": "Vzorový dom", "en": "Sample house" },
          "position": [-6, -4.5],
          "footprint": [12, 9],
          "floors": [
            { "name": "1. NP", "elevation": 0.0, "layout": "house" }
          ],
          "layouts": {
            "house": { "apartments": [ { "name": "Home", "plan": "house" } ] }
          },
          "plans": {
            "house": {
              "rooms": [
                { "name": "living room", "kind": "living", "rect": [0.3, 0.3, 7.0, 5.0] },
                { "name": "kitchen", "kind": "kitchen", "rect": [0.3, 5.0, 4.0, 8.7] },
                { "name": "bathroom", "kind": "bathroom", "rect": [4.0, 5.0, 7.0, 8.7] },
                { "name": "bedroom", "kind": "bedroom", "rect": [7.0, 0.3, 11.7, 5.0] },
                { "name": "hall", "kind": "hall", "rect": [7.0, 5.0, 11.7, 8.7] }
              ],
              "walls": [
                { "from": [7.0, 0.3], "to": [7.0, 8.7] },
                { "from": [0.3, 5.0], "to": [11.7, 5.0] },
                { "from": [4.0, 5.0], "to": [4.0, 8.7] }
              ],
              "doors": [
                { "name": "kitchen", "at": [2.2, 5.0] },
                { "name": "living room", "at": [7.0, 3.6] },
                { "name": "bedroom", "at": [8.2, 5.0] },
                { "name": "bathroom", "at": [7.0, 7.6], "kind": "slide", "width": 0.8 }
              ],
              "windows": [
                { "side": "south", "offset": 2.0, "width": 2.0, "sill": 0.6, "height": 1.9 },
                { "side": "south", "offset": 5.0, "width": 1.0, "sill": 0, "height": 2.2 },
                { "side": "south", "offset": 9.4, "width": 1.8 },
                { "side": "west", "offset": 2.6, "width": 1.6 },
                { "side": "west", "offset": 6.8, "width": 1.2, "sill": 1.05, "height": 1.1 },
                { "side": "east", "offset": 2.6, "width": 1.4 },
                { "side": "north", "offset": 5.5, "width": 0.8, "sill": 1.5, "height": 0.7 }
              ],
              "furniture": [
                { "type": "sofa", "at": [1.0, 2.4], "heading": 90 },
                { "type": "coffeeTable", "at": [2.3, 2.4], "heading": 90 },
                { "type": "tvStand", "at": [4.6, 2.4], "heading": -90 },
                { "model": "bookshelf.glb", "at": [3.4, 4.78], "heading": 180 },
                { "type": "plant", "at": [0.75, 0.75] },
                { "type": "diningTable", "at": [5.6, 1.2] },
                { "type": "kitchenCounter", "at": [1.5, 8.35], "heading": 180 },
                { "type": "fridge", "at": [3.5, 8.3], "heading": 180 },
                { "type": "bed", "at": [9.6, 1.5] },
                { "type": "nightstand", "at": [8.4, 0.55] },
                { "type": "wardrobe", "at": [11.3, 3.6], "heading": -90 },
                { "type": "shower", "at": [4.55, 8.15] },
                { "type": "toilet", "at": [6.6, 6.0], "heading": -90 },
                { "type": "washbasin", "at": [5.5, 8.45], "heading": 180 }
              ]
            }
          },
          "apartments": [
            { "floor": "1. NP", "apartment": "Home", "id": "house-01", "name": "H.01", "availability": "available", "price": 289000, "currency": "EUR" }
          ],
          "staircase": { "rect": [9.7, 5.12, 11.7, 8.7] },
          "entrance": { "side": "north", "offset": 8.6, "width": 1.4 },
          "models": [
            { "model": "garden-shed.gltf", "at": [-4.0, 2.5], "heading": 90 }
          ],
          "site": {
            "size": [110, 100],
            "streets": [ { "from": [-55, 14], "to": [55, 14], "width": 6, "pavement": 1.5 } ],
            "trees": [ [-14, -8], [12, -9], [-18, 6], [16, 6], [20, -14], [-30, -30], [34, -26], [-40, 30], [40, 34] ]
          }
        }
        """;
}
