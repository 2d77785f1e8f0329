/*
 * Creates scene objects with their components already attached and set, for the scenes built in
 * code. Every method goes through Scene.CreateObject and keeps nothing itself; Label builds on
 * Rect, and callers adjust the returned object or component further.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Desktop.Scenes;

/// <summary>Small builders for the program's own scenes.</summary>
public static class SceneKit
{
    /// <summary>
    /// The position is relative to the parent when one is given. IsStatic is left alone, so a
    /// caller that wants batching sets it afterwards, as BoxBenchScene does.
    /// </summary>
    public static SceneObject MeshObject(Scene scene, string name, Mesh mesh, Material material, Vector3 position, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    public static Camera MainCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var obj = scene.CreateObject("Main Camera");
        // The tag marks this camera as the main one; the object's name alone does not.
        obj.Tag = Camera.MainCameraTag;
        obj.Position = position;
        obj.Rotation = Rotations.FromEuler(euler);
        return obj.AddComponent<Camera>();
    }

    public static Light Sun(Scene scene, Vector3 euler, float intensity = 0.9f)
    {
        var obj = scene.CreateObject("Sun");
        obj.Rotation = Rotations.FromEuler(euler);
        var light = obj.AddComponent<Light>();
        light.Intensity = intensity;
        light.Color = new Color(1f, 0.97f, 0.9f);
        return light;
    }

    /// <summary>
    /// A null pivot is handed on as it is, leaving the choice to Place.
    /// </summary>
    public static RectTransform Rect(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(anchor, position, size, pivot);
        return rect;
    }

    /// <summary>
    /// Takes no pivot; text that needs its own is made with Rect and a TextLabel added to it.
    /// </summary>
    public static TextLabel Label(Scene scene, string name, SceneObject parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 18f, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var label = Rect(scene, name, parent, anchor, position, size).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }
}
