using System.Numerics;
using Atrium.Engine.Rendering;
using Raylib_cs;
using EngineColor = Atrium.Engine.Rendering.Color;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// The scene's shader: up to four directional lights, ambient light, linear fog by distance
/// from the camera, the material's colour times vertex colour times an optional texture, and
/// emission. Positions, normals and light directions are in the engine's world space. Eight
/// programs: with and without a texture; for objects that are only moved (no rotation or
/// scale), which the combined building and the batches are — those skip two matrix products
/// and a normalisation per vertex, which a software rasterizer runs on the drawing thread; and
/// with and without fog, which objects wholly nearer than where it begins do without — a
/// software rasterizer then sets up one interpolated vector fewer per triangle and shades
/// their pixels without it. <see cref="Prepare"/> picks one.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    // Lit per vertex: the lights are directional and diffuse only, so on flat faces this is the
    // per-pixel result exactly and on the curved ones it is not told apart, while a software
    // rasterizer spends much of the frame in the per-pixel work. Baked meshes carry their light
    // in the second texture coordinates (x the sun's share, y one more than the sky's): the sun
    // is the first light, the sky the ambient colour. Tone mapping rolls the brightest values off
    // towards white instead of clipping them, per vertex; under a texture it is worked out for the
    // texture's mean, which the pixels then scale.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef TRANSLATED
        uniform vec3 modelOffset;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec4 baseColor;
        uniform int unlit;
        uniform int reflective;
        uniform float textureMean;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 viewPosition;
        uniform float exposure;
        uniform float bakedLight;
        out vec4 fragColor;
        #ifdef FOGGED
        out vec3 fragFromViewer;
        #endif
        #ifdef TEXTURED
        uniform vec2 textureScale;
        out vec2 fragTexCoord;
        #endif
        vec3 toneMap(vec3 x)
        {
            const float knee = 0.6;
            vec3 shoulder = knee + (1.0 - knee) * (1.0 - exp(-(x - knee) / (1.0 - knee)));
            return mix(x, shoulder, step(knee, x));
        }
        void main()
        {
            vec4 albedo = baseColor * vertexColor;
            vec3 rgb = albedo.rgb;
            float alpha = albedo.a;
            #ifdef TRANSLATED
            vec3 world = vertexPosition + modelOffset;
            #else
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            #endif
            if (unlit == 0)
            {
                #ifdef TRANSLATED
                vec3 n = vertexNormal;
                #else
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                #endif
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
                // Baked light replaces the lights' own as it fades in. Its sky's share is mostly light
                // bounced off walls and floors, so it is less blue than the sky.
                if (bakedLight > 0.0 && vertexTexCoord2.y > 0.5)
                {
                    vec3 bounced = mix(ambient, vec3(dot(ambient, vec3(0.2126, 0.7152, 0.0722))) * vec3(1.03, 1.0, 0.94), 0.6);
                    light = mix(light, lightColor[0] * vertexTexCoord2.x + bounced * (vertexTexCoord2.y - 1.0), bakedLight);
                }
                rgb = toneMap(rgb * light * (exposure * textureMean)) / textureMean;
                if (reflective != 0)
                {
                    // Glass mirrors the sky (or the ground below the horizon), the more the flatter it is seen.
                    vec3 v = normalize(world - viewPosition);
                    if (dot(n, v) > 0.0) n = -n;
                    vec3 r = reflect(v, n);
                    vec3 sky = r.y >= 0.0 ? mix(skyHorizon, skyZenith, sqrt(r.y)) : skyHorizon * 0.55;
                    float f = 0.12 + 0.88 * pow(1.0 - clamp(-dot(n, v), 0.0, 1.0), 5.0);
                    float a = mix(alpha, 1.0, f);
                    rgb = (rgb * alpha * (1.0 - f) + sky * f) / a;
                    alpha = a;
                }
            }
            fragColor = vec4(rgb, alpha);
            #ifdef FOGGED
            fragFromViewer = world - viewPosition;
            #endif
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * textureScale;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        #ifdef FOGGED
        in vec3 fragFromViewer;
        #endif
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec3 fogRamp;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        void main()
        {
            vec4 albedo = fragColor;
            #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
            #endif
            vec3 rgb = albedo.rgb + emission;
            #ifdef FOGGED
            float f = clamp((length(fragFromViewer) - fogRamp.x) * fogRamp.y + fogRamp.z, 0.0, 1.0);
            rgb = mix(rgb, fogColor, f);
            #endif
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    private readonly Program[] _programs;
    private Program _current;

    public LitShader()
    {
        // Materials without a texture get programs that do not sample a white texel.
        _programs = new Program[8];
        for (int i = 0; i < _programs.Length; i++)
        {
            bool textured = (i & 1) != 0, translated = (i & 2) != 0, fogged = (i & 4) != 0;
            string defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (translated ? "#define TRANSLATED\n" : "")
                + (fogged ? "#define FOGGED\n" : "");
            _programs[i] = new Program(defines + VertexSource, defines + FragmentSource, translated);
        }
        _current = _programs[0];
    }

    /// <summary>Binds the shader for a run of draws; meshes without colours read white.</summary>
    public void Begin() => Use(_programs[0]);

    private unsafe void Use(Program program)
    {
        _current = program;
        Rlgl.EnableShader(program.Shader.Id);
        if (program.VertexColor >= 0)
        {
            var white = stackalloc float[] { 1f, 1f, 1f, 1f };
            Rlgl.SetVertexAttributeDefault(program.VertexColor, white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        if (program.VertexLight >= 0)
        {
            // Meshes without baked light read (0, 0): lit by the lights.
            var unbaked = stackalloc float[] { 0f, 0f };
            Rlgl.SetVertexAttributeDefault(program.VertexLight, unbaked, (int)ShaderAttributeDataType.Vec2, 2);
        }
    }

    /// <summary>
    /// Binds the program for a material and an object's matrix (engine convention) and sets
    /// what changed: the material's values when this program last drew another one, then the
    /// matrices — transposed for the shader, the normal matrix as the transpose of the inverse.
    /// </summary>
    /// <param name="fogged">False when no part of the object lies where the fog begins: its program leaves the fog out.</param>
    /// <param name="bakedShare">The renderer's share of its baked light, times the scene's and the camera's.</param>
    public void Prepare(Atrium.Engine.Rendering.Material material, Matrix4x4 world, Matrix4x4 viewProjection, bool fogged, float bakedShare = 1f)
    {
        bool translated = IsTranslationOnly(world);
        var program = _programs[(material.Texture != null ? 1 : 0) | (translated ? 2 : 0) | (fogged ? 4 : 0)];
        if (!ReferenceEquals(program, _current)) Use(program);
        if (!ReferenceEquals(program.Material, material))
        {
            SetMaterial(program, material);
            program.Material = material;
        }
        float share = program.SceneBakedShare * bakedShare;
        if (share != program.BakedShare)
        {
            Raylib.SetShaderValue(program.Shader, program.BakedLight, share, ShaderUniformDataType.Float);
            program.BakedShare = share;
        }
        Rlgl.SetUniformMatrix(program.Mvp, RaylibMatrices.ToRaylib(world * viewProjection));
        if (translated)
        {
            Raylib.SetShaderValue(program.Shader, program.ModelOffset, world.Translation, ShaderUniformDataType.Vec3);
            return;
        }
        Rlgl.SetUniformMatrix(program.Model, RaylibMatrices.ToRaylib(world));
        var inverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(program.Normal, inverse);
    }

    private static bool IsTranslationOnly(Matrix4x4 m) =>
        m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M14 == 0f &&
        m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M24 == 0f &&
        m.M31 == 0f && m.M32 == 0f && m.M33 == 1f && m.M34 == 0f && m.M44 == 1f;

    public static void End() => Rlgl.DisableShader();

    public void SetScene(RenderSettings settings, IReadOnlyList<Light> lights, Camera camera)
    {
        var viewPosition = camera.SceneObject.Position;
        int count = Math.Min(lights.Count, MaxLights);
        var directions = new Vector3[MaxLights];
        var colors = new Vector3[MaxLights];
        for (int i = 0; i < count; i++)
        {
            var d = lights[i].Direction;
            directions[i] = d.LengthSquared() > 0 ? Vector3.Normalize(d) : -Vector3.UnitY;
            var c = lights[i].Color;
            colors[i] = new Vector3(c.R, c.G, c.B) * lights[i].Intensity;
        }
        var ramp = FogRamp(settings.FogStart, settings.FogEnd);
        var current = _current;
        foreach (var p in _programs)
        {
            // A new camera or frame: materials may have changed since they were last set.
            p.Material = null;
            Raylib.SetShaderValue(p.Shader, p.Texture, 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(p.Shader, p.LightCount, count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(p.Shader, p.LightDirection, directions, ShaderUniformDataType.Vec3, MaxLights);
            Raylib.SetShaderValueV(p.Shader, p.LightColor, colors, ShaderUniformDataType.Vec3, MaxLights);
            Raylib.SetShaderValue(p.Shader, p.Ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPosition, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Exposure, camera.Exposure, ShaderUniformDataType.Float);
            p.SceneBakedShare = camera.ShowsBakedLight ? settings.BakedLightShare : 0f;
            p.BakedShare = -1f;
            Raylib.SetShaderValue(p.Shader, p.SkyZenith, Rgb(settings.SkyColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SkyHorizon, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRamp, ramp, ShaderUniformDataType.Vec3);
        }
        Use(current);
    }

    /// <summary>
    /// The fog's share at distance d is clamp((d − x)·y + z, 0, 1): a ramp from the start to the
    /// end, or, when the end is not beyond the start, a step at the end. Worked out once a
    /// frame, so the pixels spend no division or branch on it. Without fog the renderer picks
    /// the programs that leave it out.
    /// </summary>
    public static Vector3 FogRamp(float start, float end) =>
        end > start ? new Vector3(start, 1f / (end - start), 0f) : new Vector3(end, 1e30f, 1f);

    private static void SetMaterial(Program program, Atrium.Engine.Rendering.Material material)
    {
        var c = material.Color;
        Raylib.SetShaderValue(program.Shader, program.BaseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program.Shader, program.TextureScale, material.Texture != null ? material.TextureScale : Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(program.Shader, program.Emission, Rgb(material.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(program.Shader, program.Unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(program.Shader, program.Reflective, material.Reflective ? 1 : 0, ShaderUniformDataType.Int);
        float mean = material.Texture != null ? Math.Clamp(material.Texture.MeanLuminance(), 0.05f, 1f) : 1f;
        Raylib.SetShaderValue(program.Shader, program.TextureMean, mean, ShaderUniformDataType.Float);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }

    /// <summary>One compiled variant, where its uniforms are, and the material it last drew.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ModelOffset;
        public Atrium.Engine.Rendering.Material? Material;
        /// <summary>The scene's and camera's share of baked light, and the share last set (−1: none yet).</summary>
        public float SceneBakedShare = 1f, BakedShare = -1f;
        public readonly int BaseColor, TextureScale, Emission, Unlit, Reflective, TextureMean;
        public readonly int LightCount, LightDirection, LightColor, Ambient, ViewPosition, SkyZenith, SkyHorizon;
        public readonly int VertexLight, Exposure, BakedLight;
        public readonly int FogColor, FogRamp;
        public readonly int Mvp, Model, Normal, Texture, VertexColor;

        public Program(string vertexSource, string fragmentSource, bool translated)
        {
            Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
            if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the scene shader did not compile (OpenGL 3.3 is needed)");
            int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
            BaseColor = Loc("baseColor");
            TextureScale = Loc("textureScale");
            Emission = Loc("emission");
            Unlit = Loc("unlit");
            Reflective = Loc("reflective");
            TextureMean = Loc("textureMean");
            SkyZenith = Loc("skyZenith");
            Exposure = Loc("exposure");
            BakedLight = Loc("bakedLight");
            SkyHorizon = Loc("skyHorizon");
            LightCount = Loc("lightCount");
            LightDirection = Loc("lightDirection");
            LightColor = Loc("lightColor");
            Ambient = Loc("ambient");
            ViewPosition = Loc("viewPosition");
            FogColor = Loc("fogColor");
            FogRamp = Loc("fogRamp");
            Mvp = Loc("mvp");
            Model = translated ? -1 : Loc("matModel");
            Normal = translated ? -1 : Loc("matNormal");
            ModelOffset = translated ? Loc("modelOffset") : -1;
            Texture = Loc("texture0");
            VertexColor = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
            VertexLight = Raylib.GetShaderLocationAttrib(Shader, "vertexTexCoord2");
        }
    }
}
