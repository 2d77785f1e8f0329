using System.Numerics;
using Atrium.Engine.Rendering;
using Raylib_cs;

namespace Atrium.Desktop.Rendering;

/// <summary>Particles as small camera-facing squares, one batch (draw call) per emitter.</summary>
public static class ParticleDrawer
{
    /// <summary>Draws an emitter's particles; the current matrices must be the camera's.</summary>
    public static bool Draw(ParticleEmitter emitter, Vector3 cameraRight, Vector3 cameraUp)
    {
        var particles = emitter.Particles;
        if (particles.Count == 0) return false;
        var c = emitter.Color;
        float half = emitter.Size * 0.5f;
        var r = cameraRight * half;
        var u = cameraUp * half;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // Fade out over the last third of the life.
            float fade = Math.Clamp((1f - p.NormalizedAge) * 3f, 0f, 1f);
            Rlgl.Color4ub(RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B), RaylibColors.ToByte(c.A * fade));
            var pos = p.Position;
            Vertex(pos - r - u, 0, 0);
            Vertex(pos + r - u, 1, 0);
            Vertex(pos + r + u, 1, 1);
            Vertex(pos - r + u, 0, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private static void Vertex(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

}
