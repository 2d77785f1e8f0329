/*
 * Renders a scene once with FacingCulling off and once with it on, then compares the two runs by
 * their pixels, by the triangle counts in their reports, or by both. Boxes fills the scene with
 * meshes from FacingGroupsTests.BoxField, Shell and Primitives, each put down by Place, and Draw
 * runs it and reads the picture back. The runs of a test share one WindowRun, so a picture has to
 * be read right after its own run and before the next one starts. Scenes are built anew for each
 * run, which matters where MeshTurner edits a mesh while the run goes on.
 */
using System.Numerics;
using Atrium.Desktop.Reporting;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Tests.Rendering;

/// <summary>Leaving out the triangles turned away from the camera must not change the picture.</summary>
[Collection("Window")]
public sealed class FacingCullingDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no case
    /// inherits a window from another.
    /// </summary>
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// A null euler or scale leaves the object's own default in place. The mesh's name serves as
    /// the name of both the object and its material.
    /// </summary>
    private static SceneObject Place(Scene scene, Mesh mesh, Color color, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var o = scene.CreateObject(mesh.Name);
        o.Position = position;
        if (euler is { } e) o.Rotation = Rotations.FromEuler(e);
        if (scale is { } s) o.LocalScale = s;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(mesh.Name, color);
        return o;
    }

    /// <summary>A closed box of subdivided faces, turned outwards or (a room) inwards.</summary>
    private static Mesh Shell(float size, bool inwards)
    {
        var face = Primitives.Plane(new Vector2(size, size), 4);
        var turns = new[] { new Vector3(0, 0, 0), new Vector3(180, 0, 0), new Vector3(90, 0, 0), new Vector3(-90, 0, 0), new Vector3(0, 0, 90), new Vector3(0, 0, -90) };
        var instances = turns.Select(t =>
        {
            // The right-hand quaternion acts first: the half turn flips the face over in its own
            // plane, and only then is it turned to its side of the box.
            var rotation = Rotations.FromEuler(t) * (inwards ? Rotations.FromEuler(180, 0, 0) : Quaternion.Identity);
            // Taken from the turn alone, without the flip, so a room's faces stand where a hall's
            // do and differ only in the side they show. For size 20 and no turn this is (0, 1, 0),
            // which puts the face's centre at (0, 10, 0).
            var outward = Vector3.Transform(Vector3.UnitY, Rotations.FromEuler(t));
            return new CombineInstance(face, 0, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(outward * size / 2));
        });
        var mesh = Mesh.Combine(instances, mergeSubMeshes: true);
        mesh.Name = inwards ? "Room" : "Hall";
        return mesh;
    }

    private static Scene Boxes(Vector3 cameraAt, Vector3 lookAt, bool orthographic)
    {
        var scene = new Scene("Boxes");
        scene.RenderSettings.SkyColor = new Color(0.2f, 0.3f, 0.4f);
        scene.RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 9;
        cam.Position = cameraAt;
        cam.LookAt(lookAt);
        scene.CreateObject("Light").AddComponent<Light>().SceneObject.Rotation = Rotations.FromEuler(50, -30, 0);

        // The columns stand at x = -2.4, -0.8, 0.8 and 2.4 and the layers at y = -0.8 and 0.8. One
        // box is therefore centred on (-0.8, -0.8, 8), and the view from (-0.8, -0.5, 8) starts
        // inside it.
        Place(scene, FacingGroupsTests.BoxField(4, 2, 3, 1.6f, 1f), Color.Red, new Vector3(0, 0, 8));
        Place(scene, FacingGroupsTests.BoxField(3, 3, 2, 1.5f, 0.9f), Color.White, new Vector3(-5, 1, 10), new Vector3(30, 40, 0), new Vector3(1, 1.5f, 0.8f));
        // The negative x scale mirrors the mesh and so reverses the winding of its triangles.
        // Culling that ignored this would drop the faces that are seen and keep the hidden ones.
        Place(scene, FacingGroupsTests.BoxField(3, 2, 3, 1.5f, 1f), Color.Green, new Vector3(5, -1, 9), scale: new Vector3(-1, 1, 1));
        Place(scene, FacingGroupsTests.BoxField(4, 1, 3, 1.5f, 0.8f, heading: 25f), new Color(0.3f, 0.4f, 1f), new Vector3(0, 3, 12));
        Place(scene, Primitives.Sphere(1f), new Color(1f, 0.9f, 0.1f), new Vector3(2, 2, 5));
        Place(scene, Primitives.Plane(new Vector2(40, 40), 8), new Color(0.5f, 0.5f, 0.5f), new Vector3(0, -3, 10));
        // A hall the camera may stand inside, lined with a room.
        Place(scene, Shell(20, inwards: false), new Color(0.6f, 0.3f, 0.1f), new Vector3(0, 0, -30));
        // The room's walls are 9 m from the shared centre and the hall's are 10 m. From inside,
        // the room's faces look at the camera while the hall's look away from it.
        Place(scene, Shell(18, inwards: true), new Color(0.8f, 0.8f, 0.5f), new Vector3(0, 0, -30));
        return scene;
    }

    /// <summary>
    /// Both parts of the result belong to the same run: the picture is read before _window can be
    /// used again.
    /// </summary>
    private (Picture Picture, RunReport Report) Draw(Vector3 cameraAt, Vector3 lookAt, bool orthographic, bool culling)
    {
        var report = _window.Run(_ => Boxes(cameraAt, lookAt, orthographic), adjust: o => o with { FacingCulling = culling });
        return (_window.ReadPicture(), report);
    }

    /// <summary>
    /// Each row holds the camera's position, the point it looks at and whether it is orthographic.
    /// The theory also demands fewer triangles with culling, so a new row needs a view in which
    /// some group of faces can be left out.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Views => new()
    {
        { new Vector3(0, 1, -2), new Vector3(0, 0, 9), false },
        { new Vector3(14, 9, 0), new Vector3(0, 0, 9), false },
        { new Vector3(0, 0, -30), new Vector3(3, 1, -20), false },    // inside the hall
        { new Vector3(-10, 0.5f, 8.4f), new Vector3(0, 0.5f, 8.4f), false }, // level with the red boxes' tops
        { new Vector3(-0.8f, -0.5f, 8), new Vector3(10, 0, 10), false },     // inside a red box
        { new Vector3(12, 12, -12), new Vector3(0, 0, 9), true },
    };

    [WindowTheory]
    [MemberData(nameof(Views))]
    public void The_picture_is_the_same_with_and_without_facing_culling(Vector3 cameraAt, Vector3 lookAt, bool orthographic)
    {
        var (all, allReport) = Draw(cameraAt, lookAt, orthographic, culling: false);
        var (culled, culledReport) = Draw(cameraAt, lookAt, orthographic, culling: true);
        // Colours are compared exactly, with no tolerance, so one pixel off by a single step fails
        // the view.
        int differing = all.Points.Count(p => all[p.X, p.Y] != culled[p.X, p.Y]);
        Assert.True(differing == 0, $"{differing} pixels differ");
        // Equal pictures alone would also pass if the option did nothing. The strict comparison
        // shows that triangles really were left out.
        Assert.True(culledReport.Triangles.Max < allReport.Triangles.Max,
            $"{culledReport.Triangles.Max} triangles submitted with culling, {allReport.Triangles.Max} without");
    }

    [WindowFact]
    public void A_box_field_seen_from_outside_submits_about_half_its_triangles()
    {
        Scene Field(SceneRunner _)
        {
            var scene = new Scene("Field");
            var cam = scene.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Position = new Vector3(4, 6, -12);
            cam.LookAt(new Vector3(0, 0, 6));
            scene.CreateObject("Light").AddComponent<Light>();
            Place(scene, FacingGroupsTests.BoxField(6, 3, 6, 1.5f, 1f), Color.Red, new Vector3(0, 0, 6));
            return scene;
        }
        var all = _window.Run(Field, adjust: o => o with { FacingCulling = false });
        var culled = _window.Run(Field, adjust: o => o with { FacingCulling = true });
        // 108 boxes of 12 triangles make 1296. An exact match also shows that nothing else in this
        // scene adds to the count.
        Assert.Equal(6 * 3 * 6 * 12, all.Triangles.Max);
        // The camera is above and in front of the whole field, but its x = 4 lies between the side
        // planes 3.25 and 4.25 of the last column. Those 18 boxes show it four triangles each and
        // the other 90 show six, so 612 face it, within the allowed 583.2 to 712.8.
        Assert.InRange(culled.Triangles.Max, all.Triangles.Max * 0.45, all.Triangles.Max * 0.55);
        // Submitting only some ranges of a mesh must not cost additional draw calls.
        Assert.Equal(all.DrawCalls.Max, culled.DrawCalls.Max);
    }

    /// <summary>Turns its mesh's vertices half round (so other faces face the camera) in the given frame.</summary>
    private sealed class MeshTurner : Component
    {
        public int Frame { get; set; }

        protected override void OnFrame()
        {
            // The turn is added to whatever the positions are now, so it must happen in one frame
            // only.
            if (Time.FrameCount != Frame) return;
            var mesh = SceneObject.GetComponent<MeshFilter>()!.Mesh!;
            var turn = Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(0, 150, 0)) * Matrix4x4.CreateTranslation(2, 1, 0);
            // The indices stay as they are, so the same triangles now face other ways. Normals and
            // bounds are worked out from the positions and have to be redone after them.
            mesh.Positions = mesh.Positions.Select(p => Vector3.Transform(p, turn)).ToArray();
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
    }

    [WindowFact]
    public void A_mesh_edited_after_its_upload_is_culled_as_it_is_now()
    {
        // The scene is built inside the run because MeshTurner changes the mesh itself. A mesh
        // shared by both runs would start the second one already turned.
        Picture Edited(bool culling)
        {
            _window.Run(_ =>
            {
                var scene = Boxes(new Vector3(3, 4, -4), new Vector3(0, 0, 9), orthographic: false);
                var field = Place(scene, FacingGroupsTests.BoxField(3, 3, 3, 1.4f, 0.8f, heading: 20f), new Color(1f, 0f, 1f), new Vector3(-3, 0, 4));
                field.AddComponent<MeshTurner>().Frame = 3;
                // With the edit in frame 3 of 5, the mesh has been drawn before it changes, and
                // the picture read afterwards shows it turned.
                return scene;
            }, frames: 5, adjust: o => o with { FacingCulling = culling });
            return _window.ReadPicture();
        }
        var all = Edited(culling: false);
        var culled = Edited(culling: true);
        // Some pixel must show the magenta field, or the comparison below could pass without the
        // edited mesh being in view.
        Assert.Contains(all.Points, p => all[p.X, p.Y] is { R: > 150, G: < 60, B: > 150 });
        int differing = all.Points.Count(p => all[p.X, p.Y] != culled[p.X, p.Y]);
        Assert.True(differing == 0, $"{differing} pixels differ");
    }
}
