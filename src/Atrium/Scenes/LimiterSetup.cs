using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Generation;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The drone's elevation limits around the building: a lower ceiling in front of each side with
/// balconies above head height (the capsule would meet them) and a higher floor over the roof.
/// The volumes sit on a layer only the drone's body touches.
/// </summary>
public static class LimiterSetup
{
    /// <summary>How far a volume reaches past the balconies' outer edge and ends, so the limit applies before the body meets them.</summary>
    public const float Margin = 1.5f;

    /// <summary>The lowest underside a ceiling is made for; lower balconies are terraces the drone flies beside.</summary>
    public const float LowestCeiling = 2f;

    /// <summary>How far the eyes stay below an overhang and above the roof.</summary>
    public const float Clearance = 0.5f, RoofClearance = 1.5f;

    public static List<ElevationLimiter> Build(Scene scene, BuildingDescription d, DroneFlying drone)
    {
        drone.SceneObject.Layer = SiteLayers.Drone;
        // The limits take hold through the slider's range, which follows them only with this on.
        drone.adaptMaximumElevation = true;

        var root = scene.CreateObject("ElevationLimiters");
        root.Position = new Vector3(d.Position.X, 0, d.Position.Y);
        var limiters = new List<ElevationLimiter>();
        float ground = SiteBuilder.GroundTop;

        foreach (FacadeSide side in Enum.GetValues<FacadeSide>())
        {
            var overhangs = Enumerable.Range(0, d.Floors.Count)
                .SelectMany(i => d.ApartmentsOn(i).SelectMany(a => a.Plan.Balconies).Where(b => b.Side == side)
                    .Select(b => (Balcony: b, Underside: d.Floors[i].Elevation - 0.22f)))
                .Where(o => o.Underside >= LowestCeiling)
                .ToList();
            if (overhangs.Count == 0) continue;
            var f = new FacadeFrame(side, d.Width, d.Depth);
            float u0 = overhangs.Min(o => o.Balcony.Offset - o.Balcony.Width / 2) - Margin;
            float u1 = overhangs.Max(o => o.Balcony.Offset + o.Balcony.Width / 2) + Margin;
            float reach = overhangs.Max(o => o.Balcony.Depth) + Margin;
            float underside = overhangs.Min(o => o.Underside);
            var limiter = Volume(root, $"Under balconies {side}", f.At(u0, 0, ground), f.At(u1, reach, underside), drone);
            limiter.limitMaxElevation = true;
            limiter.maxElevation = underside - Clearance;
            limiters.Add(limiter);
        }

        float roof = d.Floors[^1].Elevation + d.TopStoreyHeight;
        var over = Volume(root, "Over the roof", new Vector3(0, ground, 0), new Vector3(d.Width, roof + 60f, d.Depth), drone);
        over.limitMinElevation = true;
        over.minElevation = roof + RoofClearance;
        limiters.Add(over);
        return limiters;
    }

    private static ElevationLimiter Volume(SceneObject root, string name, Vector3 a, Vector3 b, DroneFlying drone)
    {
        var obj = root.Scene.CreateObject(name, root);
        obj.Layer = SiteLayers.Limiters;
        obj.LocalPosition = (Vector3.Min(a, b) + Vector3.Max(a, b)) / 2;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector3.Abs(b - a);
        box.IsTrigger = true;
        var limiter = obj.AddComponent<ElevationLimiter>();
        limiter.drone = drone;
        return limiter;
    }
}
