/*
 * Draws small hand-built scenes in a window and checks the pixels and draw counts that come out. A
 * test hands `WindowRun.Run` a builder, usually `Stage` with a few `Box` calls, and then takes the
 * result with `ReadPicture`. Tests that compare two drawings read the first picture before they
 * start the second run. Pixel positions assume a picture 320 wide and 240 high, so (160, 120) is
 * the centre, straight ahead of the camera, and y grows downwards. Expected colours and positions
 * are worked out from the scene's own numbers, with small tolerances for rounding and edge pixels.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Desktop.Tests.Drawing;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so the window tests here
/// take turns.
/// </summary>
[Collection("Window")]
public sealed class SceneDrawingTests : IDisposable
{
    /// <summary>
    /// As bytes this is 51, 76.5 and 102. Its red of 51 lies below the red thresholds used in the
    /// tests, so background pixels are not taken for a box or for text.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.3f, 0.4f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a run is not shared between
    /// tests; `Dispose` ends it after the test.
    /// </summary>
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    /// <summary>A camera at the origin looking along +z, a light straight along +z, no ambient.</summary>
    private static Scene Stage(Action<Scene> fill, Action<Camera>? setCamera = null)
    {
        // The order matters to callers: camera and light exist before `fill` runs, so a test can
        // find the "Light" object and turn it, or replace the sky, ambient and fog settings given
        // here.
        var scene = new Scene("Stage");
        scene.RenderSettings.SkyColor = Sky;
        scene.RenderSettings.AmbientColor = Color.Black;
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        setCamera?.Invoke(camera);
        scene.CreateObject("Light").AddComponent<Light>();
        fill(scene);
        return scene;
    }

    /// <summary>
    /// The mesh is centred on the position, so the face towards the camera is half the depth
    /// nearer: centre z 80.5 with depth 1 puts it at z 80. The object is returned so that a test
    /// can turn, scale, layer or parent it.
    /// </summary>
    private static SceneObject Box(Scene scene, Vector3 position, Vector3 size, Material material)
    {
        var o = scene.CreateObject("Box");
        o.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Box(size);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    [WindowFact]
    public void Red_box_straight_ahead_fills_the_centre()
    {
        _window.Run(_ => Stage(s => Box(s, new Vector3(0, 0, 5), Vector3.One, new Material("Red", Color.Red))));
        var picture = _window.ReadPicture();
        var centre = picture[160, 120];
        // Lit brighter than its colour, red rolls off towards full red rather than clipping.
        Assert.True(centre.R > 200 && centre.G < 15 && centre.B < 15, $"centre is {centre}");
        // The corner looks past the box at the bare background. Green is 0.3 × 255 = 76.5, which
        // may round either way, hence the tolerance of 1.
        var corner = picture[5, 5];
        Assert.True(Math.Abs(corner.R - 51) <= 1 && Math.Abs(corner.G - 76) <= 1 && Math.Abs(corner.B - 102) <= 1, $"background is {corner}");
    }

    [WindowFact]
    public void Box_at_plus_x_is_on_the_right_and_above_is_at_the_top()
    {
        _window.Run(_ => Stage(s => Box(s, new Vector3(2, 1, 6), Vector3.One, new Material("Red", Color.Red))));
        var red = _window.ReadPicture().Where(Picture.IsRed).ToList();
        // `Assert.All` passes on an empty list, so a picture without the box has to be caught
        // first.
        Assert.NotEmpty(red);
        Assert.All(red, p => Assert.True(p.X > 160 && p.Y < 120, $"red pixel at {p}"));
    }

    [WindowFact]
    public void Fog_turns_a_far_box_towards_the_fog_colour()
    {
        // A grey fog raises green and blue, which the red box lacks, so the share of fog can be
        // read from those two channels.
        var fog = new Color(0.8f, 0.8f, 0.8f);
        _window.Run(_ => Stage(s =>
        {
            s.RenderSettings.FogEnabled = true;
            s.RenderSettings.FogColor = fog;
            s.RenderSettings.FogStart = 0;
            s.RenderSettings.FogEnd = 100;
            Box(s, new Vector3(0, 0, 80.5f), new Vector3(40, 40, 1), new Material("Red", Color.Red));
        }));
        var c = _window.ReadPicture()[160, 120];
        // About 80 m away: 80 % fog over the red face.
        var expected = Color.Lerp(Color.Red, fog, 0.8f);
        // With 80 % fog, red is 0.2 × 1 + 0.8 × 0.8 = 0.84, about 214, and green and blue are 0.8
        // × 0.8 = 0.64, about 163. The margin of 8 leaves room for the shading of the lit face.
        Assert.InRange(c.R, expected.R * 255 - 8, expected.R * 255 + 8);
        Assert.InRange(c.G, expected.G * 255 - 8, expected.G * 255 + 8);
        Assert.InRange(c.B, expected.B * 255 - 8, expected.B * 255 + 8);
    }

    [WindowFact]
    public void A_box_wholly_nearer_than_the_fog_is_drawn_without_it_and_a_far_one_beside_it_with()
    {
        var fog = new Color(0.8f, 0.8f, 0.8f);
        _window.Run(_ => Stage(s =>
        {
            s.RenderSettings.FogEnabled = true;
            s.RenderSettings.FogColor = fog;
            // The left box spans z 9.5 to 10.5, well short of the fog's start at 50, so not even a
            // trace of grey may reach it.
            s.RenderSettings.FogStart = 50;
            s.RenderSettings.FogEnd = 100;
            // Left: 10 m away, all of it before the fog; right: a wall whose far end is in the fog.
            Box(s, new Vector3(-1.5f, 0, 10), new Vector3(2, 2, 1), new Material("Red", Color.Red));
            Box(s, new Vector3(45, 0, 80.5f), new Vector3(80, 40, 1), new Material("Red", Color.Red));
        }));
        var picture = _window.ReadPicture();
        var near = picture[130, 120];
        Assert.True(near.R > 200 && near.G < 15 && near.B < 15, $"the near box is {near}");
        // About 96 m away: over 90 % fog.
        var far = picture[300, 120];
        // At 96 m the fog is (96 − 50) / 50 = 92 %, which gives a green of about 0.92 × 204 = 188.
        // Measured by depth alone, 80 m, it would be 60 % and about 122, so the limit of 170 also
        // checks that fog follows the distance from the eye.
        Assert.True(far.G > 170 && far.B > 170, $"the far wall is {far}");
    }

    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(20f, 0f, true)]
    // An orthographic camera by the size it shows things at: near when close-up from far up, far when wide from close by.
    [InlineData(800f, 2f, false)]
    [InlineData(5f, 20f, true)]
    public void AnObjectFartherThanItsFarDistanceDrawsItsFarMesh(float distance, float orthographicSize, bool far)
    {
        _window.Run(_ => Stage(s =>
        {
            // White lets the vertex colours set below show unchanged, so the colour at the centre
            // tells which of the two meshes was drawn.
            var box = Box(s, new Vector3(0, 0, distance), Vector3.One, new Material("White", Color.White));
            var filter = box.GetComponent<MeshFilter>()!;
            // Near: the box's own colours; far: the same box painted green.
            filter.Mesh!.Colors = Enumerable.Repeat(Color.Red, filter.Mesh.VertexCount).ToArray();
            var green = Primitives.Box(Vector3.One);
            green.Colors = Enumerable.Repeat(Color.Green, green.VertexCount).ToArray();
            filter.FarMesh = green;
            filter.FarDistance = 10f;
        }, camera =>
        {
            camera.Orthographic = orthographicSize > 0f;
            // The perspective cases pass 0, which only means "not orthographic"; the size is still
            // kept at 1 or more.
            camera.OrthographicSize = MathF.Max(orthographicSize, 1f);
            // Far enough to keep the box at 800 m from being clipped away.
            camera.FarClip = 1000f;
        }));
        var c = _window.ReadPicture()[160, 120];
        Assert.True(far ? c.G > 100 && c.R < 30 : c.R > 200 && c.G < 30, $"at {distance} m the centre is {c}");
    }

    [WindowFact]
    public void A_moved_only_box_is_lit_and_fogged_like_a_turned_one()
    {
        // A full turn leaves the box where it was but takes the general path of the shader.
        Scene Lit(float turns) => Stage(s =>
        {
            s.RenderSettings.FogEnabled = true;
            s.RenderSettings.FogColor = new Color(0.8f, 0.8f, 0.8f);
            s.RenderSettings.FogStart = 0;
            s.RenderSettings.FogEnd = 30;
            s.RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            s.Find("Light")!.Rotation = Rotations.FromEuler(30, 40, 0);
            // Above and to the right of the eye: its front, bottom and left faces show.
            var box = Box(s, new Vector3(1.8f, 1.2f, 6), new Vector3(1.5f, 1, 1), new Material("White", Color.White));
            box.Rotation = Rotations.FromEuler(0, 360 * turns, 0);
        });
        // Both pictures come from the same scene but for the turn, so differences can only come
        // from the way the box is drawn. Up to 2 steps per channel are allowed, as the two
        // calculations may round differently.
        _window.Run(_ => Lit(0));
        var moved = _window.ReadPicture();
        _window.Run(_ => Lit(1));
        var turned = _window.ReadPicture();
        var shades = new HashSet<(byte, byte, byte)>();
        foreach (var p in moved.Points)
        {
            var a = moved[p.X, p.Y];
            var b = turned[p.X, p.Y];
            Assert.True(Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2, $"{p}: {a} against {b}");
            shades.Add((a.R, a.G, a.B));
        }
        // Two empty pictures would match as well; a picture of bare sky holds a single shade and
        // fails here.
        Assert.True(shades.Count >= 3, "the box's faces should be lit differently");
    }

    [WindowFact]
    public void A_mirrored_box_shows_its_outside_like_the_box_itself()
    {
        // A scale of −1 reverses the winding of the triangles. The box is symmetric about its own
        // centre, so it must look the same; if the reversed winding were not allowed for, its
        // inner faces would show instead.
        Scene Seen(float scaleX) => Stage(s =>
        {
            s.RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            s.Find("Light")!.Rotation = Rotations.FromEuler(30, 40, 0);
            var box = Box(s, new Vector3(1.8f, 1.2f, 6), new Vector3(1.5f, 1, 1), new Material("White", Color.White));
            box.LocalScale = new Vector3(scaleX, 1, 1);
        });
        _window.Run(_ => Seen(1));
        var plain = _window.ReadPicture();
        _window.Run(_ => Seen(-1));
        var mirrored = _window.ReadPicture();
        int differing = plain.Points.Count(p => plain[p.X, p.Y] != mirrored[p.X, p.Y]);
        Assert.True(differing < 20, $"{differing} pixels differ");
    }

    [WindowFact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        // Size 5 shows 10 units; a 5-unit box covers half of the 240 pixel height.
        _window.Run(_ => Stage(s => Box(s, new Vector3(0, 0, 20), new Vector3(5, 5, 1), new Material("Red", Color.Red)),
            c => { c.Orthographic = true; c.OrthographicSize = 5; }));
        // The scale is 240 / 10 = 24 pixels per unit, so 5 units make 120 pixels both ways; the
        // range allows 2 for the edges.
        var red = _window.ReadPicture().Where(Picture.IsRed).ToList();
        int height = red.Max(p => p.Y) - red.Min(p => p.Y) + 1;
        int width = red.Max(p => p.X) - red.Min(p => p.X) + 1;
        Assert.InRange(height, 118, 122);
        Assert.InRange(width, 118, 122);
    }

    [WindowFact]
    public void Cameras_draw_in_depth_order_into_their_viewports()
    {
        _window.Run(_ => Stage(s =>
        {
            Box(s, new Vector3(0, 0, 5), new Vector3(20, 20, 1), new Material("Red", Color.Red));
            var overlay = s.CreateObject("Overlay camera");
            overlay.Position = new Vector3(0, 0, 100); // sees nothing but its background
            var cam = overlay.AddComponent<Camera>();
            // The higher depth makes this camera draw after the main one, so its green background
            // covers the wall in its own half.
            cam.Depth = 1;
            cam.BackgroundColor = Color.Green;
            // Left edge at 0.5 and width 0.5: the right half, pixels 160 to 319. The two checks
            // sample the middle of each half.
            cam.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        }));
        var picture = _window.ReadPicture();
        Assert.True(Picture.IsRed(picture[80, 120]), $"left half is {picture[80, 120]}");
        Assert.Equal(((byte)0, (byte)255, (byte)0), picture[240, 120]);
    }

    [WindowFact]
    public void A_depth_only_camera_draws_over_the_picture_of_the_one_before()
    {
        _window.Run(_ => Stage(s =>
        {
            Box(s, new Vector3(0, 0, 5), new Vector3(20, 20, 1), new Material("Red", Color.Red));
            var overlay = s.CreateObject("Overlay camera");
            overlay.Position = new Vector3(0, 0, 100);
            var cam = overlay.AddComponent<Camera>();
            cam.Depth = 1;
            // Colour stays and depth is cleared. The wall's face is 4.5 m from its camera and the
            // green box's 9.5 m from the overlay, so depth kept from the first camera would hide
            // the box.
            cam.ClearFlags = CameraClearFlags.DepthOnly;
            // Only the overlay sees layer 3; the red wall is nearer the main camera than this box would be.
            cam.CullingMask = 1 << 3;
            var green = Box(s, new Vector3(0, 0, 110), Vector3.One, new Material("Green", Color.Green) { Unlit = true });
            green.Layer = 3;
        }));
        var picture = _window.ReadPicture();
        // Unlit green comes out exact, which shows the overlay drew on top; the red corner shows
        // it did not wipe the earlier picture.
        Assert.Equal(((byte)0, (byte)255, (byte)0), picture[160, 120]);
        Assert.True(Picture.IsRed(picture[20, 20]), $"corner is {picture[20, 20]}");
    }

    [WindowFact]
    public void A_mesh_of_more_vertices_than_sixteen_bits_index_draws_whole()
    {
        // 160 × 160 quads of four vertices each: 102,400 vertices, drawn in two parts.
        var report = _window.Run(_ => Stage(s =>
        {
            var plane = s.CreateObject("Plane");
            plane.Position = new Vector3(0, -10, 0);
            plane.AddComponent<MeshFilter>().Mesh = Primitives.Plane(new Vector2(40, 40), 160);
            plane.AddComponent<MeshRenderer>().Material = new Material("Red", Color.Red) { Unlit = true };
        }, c => c.SceneObject.Rotation = Rotations.FromEuler(90, 0, 0)));
        // 102,400 vertices exceed the 65,536 that a 16-bit index can address, and two parts are
        // enough.
        Assert.Equal(2, report.DrawCalls.Max);
        var picture = _window.ReadPicture();
        // The camera looks straight down on a plane that overfills the view, so a missing part
        // would leave sky among the red pixels.
        Assert.Equal(picture.Width * picture.Height, picture.Where(Picture.IsRed).Count());
    }

    [WindowFact]
    public void A_slanted_edge_is_smoothed_with_in_between_colours_and_left_stepped_without_anti_aliasing()
    {
        // An unlit red square turned about the view axis: its edges cross the pixels at a slant.
        Scene Turned(SceneRunner _) => Stage(s =>
            Box(s, new Vector3(0, 0, 6), new Vector3(2, 2, 0.1f), new Material("Red", Color.Red) { Unlit = true }).Rotation = Rotations.FromEuler(0, 0, 20));
        // The sky's red is 51 and the unlit square's 255, so a value from 61 to 239 can only be a
        // mixture of the two at an edge.
        int InBetween() => _window.ReadPicture().Where(p => p.R is > 60 and < 240).Count();

        var smooth = _window.Run(Turned);
        Assert.Equal("edge blend", smooth.State["render"] is Dictionary<string, object?> r ? r["antiAliasing"] : null);
        int blended = InBetween();
        _window.Run(Turned, adjust: o => o with { AntiAliasing = false });
        Assert.Equal(0, InBetween());
        // Along both sides of four edges about 150 pixels long, most edge pixels are blended.
        Assert.True(blended > 300, $"{blended} pixels between the square's red and the sky");
    }

    [WindowFact]
    public void Transparent_glass_shows_what_is_behind_it()
    {
        _window.Run(_ => Stage(s =>
        {
            // The glass is added before the wall behind it, so the test also needs the renderer to
            // draw see-through surfaces after solid ones, whatever the order of creation.
            Box(s, new Vector3(0, 0, 3), new Vector3(2, 2, 0.1f), new Material("Glass", new Color(0, 0, 1, 0.5f)) { Unlit = true });
            Box(s, new Vector3(0, 0, 6), new Vector3(20, 20, 1), new Material("Red", Color.Red));
        }));
        var c = _window.ReadPicture()[160, 120];
        // Half of the lit red behind (tone-mapped a little below full red) and half of the blue.
        Assert.InRange(c.R, 95, 145);
        Assert.InRange(c.B, 110, 145);
    }

    [WindowFact]
    public void Batched_and_separate_boxes_draw_the_same_picture()
    {
        Scene Boxes(SceneRunner runner, bool batch)
        {
            return Stage(s =>
            {
                var root = s.CreateObject("Root");
                var materials = new[] { new Material("Red", Color.Red), new Material("White", Color.White) };
                for (int i = 0; i < 12; i++)
                {
                    // Four columns and three rows, 1 m apart: box 6 gets column 2 and row 1, so x
                    // 0.5 and y 0, with the red material. At 0.8 m wide the boxes leave gaps
                    // between them.
                    var b = Box(s, new Vector3(i % 4 - 1.5f, i / 4 - 1f, 6), new Vector3(0.8f, 0.8f, 0.8f), materials[i % 2]);
                    b.SetParent(root);
                }
                if (batch) StaticBatching.Combine(root.SelfAndDescendants().ToList(), root);
            });
        }
        var separate = _window.Run(r => Boxes(r, false));
        var first = _window.ReadPicture();
        var merged = _window.Run(r => Boxes(r, true));
        var second = _window.ReadPicture();
        // One draw for each box when separate, one for each of the two materials when merged.
        Assert.Equal(12, separate.DrawCalls.Max);
        Assert.Equal(2, merged.DrawCalls.Max);
        int differing = first.Points.Count(p => first[p.X, p.Y] != second[p.X, p.Y]);
        Assert.True(differing < 20, $"{differing} pixels differ");
    }

    [WindowFact]
    public void Boxes_added_hidden_shown_destroyed_and_batched_between_frames_are_drawn_as_they_are_now()
    {
        // Shared by all the boxes, so that the batching step can merge the last two into one draw.
        var red = new Material("Red", Color.Red);
        var boxes = new List<SceneObject>();
        // Filled in when the window builds the scene; the changes below run only after a frame,
        // when it is set.
        Scene? scene = null;
        // After each frame: the draws that frame made, then a change for the next frame.
        var steps = new (int Draws, Action Change)[]
        {
            (2, () => boxes.Add(Box(scene!, new Vector3(0, -1, 6), new Vector3(0.5f, 0.5f, 0.5f), red))),
            (3, () => boxes[0].SetActive(false)),
            (2, () => boxes[1].GetComponent<MeshRenderer>()!.Enabled = false),
            (1, () => boxes[0].SetActive(true)),
            (2, () => scene!.DestroyImmediate(boxes[2])),
            (1, () => boxes[1].GetComponent<MeshRenderer>()!.Enabled = true),
            (2, () => StaticBatching.Combine(boxes.Take(2), scene!.CreateObject("Root"))),
            (1, () => { }),
        };
        var draws = new List<int>();
        _window.Run(_ => scene = Stage(s =>
        {
            boxes.Add(Box(s, new Vector3(-1, 0, 6), new Vector3(0.5f, 0.5f, 0.5f), red));
            boxes.Add(Box(s, new Vector3(1, 0, 6), new Vector3(0.5f, 0.5f, 0.5f), red));
        }), frames: steps.Length, adjust: o => o with
        {
            AfterFrame = f =>
            {
                draws.Add(f.Runner.RenderStats.DrawCalls);
                // Frames count from 1, so frame 1 applies the first entry. Its change shows in the
                // next frame's count: the box added after frame 1 raises the draws from 2 to 3 in
                // frame 2.
                steps[f.Number - 1].Change();
            },
        });
        Assert.Equal(steps.Select(s => s.Draws), draws);
    }

    [WindowFact]
    public void A_label_draws_its_text()
    {
        _window.Run(_ => Stage(s =>
        {
            var canvas = s.CreateObject("Canvas");
            // The same size as the picture, so canvas units are pixels and the centred 200 × 40
            // label covers x 60 to 259 and y 100 to 139, the area scanned below.
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(320, 240);
            var obj = s.CreateObject("Label", canvas);
            obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
            var label = obj.AddComponent<TextLabel>();
            label.Text = "Šípky a dotyk";
            label.Color = Color.White;
            label.FontSize = 24;
        }));
        var picture = _window.ReadPicture();
        int lit = 0;
        for (int y = 100; y < 140; y++)
        for (int x = 60; x < 260; x++)
            if (picture[x, y].R > 150) lit++;
        Assert.InRange(lit, 80, 3000); // some text, not a filled box
        Assert.True(picture[10, 10].R < 60, "the label spilled outside its rectangle");
    }

    /// <summary>Moves its mesh's vertices (not its object) once, in the given frame.</summary>
    private sealed class MeshShifter : Component
    {
        public int Frame { get; set; }

        protected override void OnFrame()
        {
            if (Time.FrameCount != Frame) return;
            var mesh = SceneObject.GetComponent<MeshFilter>()!.Mesh!;
            // Only the mesh changes while the object stays put, so the renderer has to notice the
            // new positions themselves. The bounds are computed from the positions and must be
            // renewed after them.
            mesh.Positions = mesh.Positions.Select(p => p + new Vector3(2.5f, 0, 0)).ToArray();
            mesh.RecalculateBounds();
        }
    }

    [WindowFact]
    public void An_edited_mesh_is_drawn_as_it_is_now()
    {
        // The shift in frame 3 of 5 comes after the old shape has been drawn. Unmoved, the box
        // sits around x 160, so a stale copy of the mesh would leave red pixels left of 200.
        _window.Run(_ => Stage(s => Box(s, new Vector3(0, 0, 6), Vector3.One, new Material("Red", Color.Red)).AddComponent<MeshShifter>().Frame = 3),
            frames: 5);
        var red = _window.ReadPicture().Where(Picture.IsRed).ToList();
        Assert.NotEmpty(red);
        Assert.All(red, p => Assert.True(p.X > 200, $"red pixel at {p}"));
    }
}
