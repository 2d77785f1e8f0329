using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes;

/// <summary>
/// The site's atmosphere in a building scene: the fountain's jets, whose peak runs around the
/// ring, and the site's geographic position shown in the map view.
/// </summary>
public static class AmbientSetup
{
    /// <summary>Where the project stands.</summary>
    public static readonly LatLon SiteLocation = new(48.143917, 17.112083);

    public const int Jets = 8;
    public const float JetRing = 1.9f, JetPeak = 70f;

    public static IntervalovaFontana? Build(Scene scene, SceneObject site, SceneObject mapView)
    {
        ShowLocation(scene, mapView);
        var fountain = site.SelfAndDescendants().FirstOrDefault(o => o.Name == "Fountain");
        return fountain == null ? null : JetsOn(scene, fountain);
    }

    /// <summary>Jets around the fountain's column, leaning in, animated by a fountain component.</summary>
    public static IntervalovaFontana JetsOn(Scene scene, SceneObject fountain)
    {
        var streams = new ParticleEmitter[Jets];
        for (int i = 0; i < Jets; i++)
        {
            float heading = 360f * i / Jets;
            var jet = scene.CreateObject("Jet " + i, fountain);
            var outward = Vector3.Transform(Vector3.UnitZ, Rotations.Heading(heading));
            jet.LocalPosition = outward * JetRing + new Vector3(0f, 0.5f, 0f);
            // Leaning towards the column: the arcs meet over the bowl.
            jet.LocalRotation = Rotations.Heading(heading) * Rotations.Pitch(-18f);
            var e = jet.AddComponent<ParticleEmitter>();
            e.MinEmission = JetPeak;
            e.MaxEmission = JetPeak;
            e.StartSpeed = 4.2f;
            e.SpreadAngle = 3f;
            e.Lifetime = 1.1f;
            e.Size = 0.09f;
            e.Seed = 17 + i;
            streams[i] = e;
        }
        var animation = fountain.AddComponent<IntervalovaFontana>();
        animation.fountainStreams = streams;
        animation.fountainType = IntervalovaFontana.FountainType.Circular;
        animation.interval = 5f;
        return animation;
    }

    /// <summary>A line at the map's lower left with the site's position in degrees, minutes and seconds; it lives on the map's own object.</summary>
    private static void ShowLocation(Scene scene, SceneObject mapView)
    {
        var canvasObject = Screen.ScreenWidgets.MapOverlay(mapView);
        var panel = Screen.ScreenWidgets.Panel(canvasObject, "LatLonPanel", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(560f, 40f), new Vector2(0f, 0f));
        var text = Screen.ScreenWidgets.Child(panel, "LatLon");
        text.GetComponent<RectTransform>()!.Stretch(left: 14f, right: 14f);
        var label = text.AddComponent<TextLabel>();
        label.Text = SiteLocation.ToString();
        label.FontSize = 16f;
    }
}
