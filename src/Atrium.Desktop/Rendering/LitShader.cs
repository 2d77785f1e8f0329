using System.Numerics;
using Atrium.Engine.Rendering;
using Raylib_cs;
using EngineColor = Atrium.Engine.Rendering.Color;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// The scene's shader: up to four directional lights, ambient light, linear fog by distance
/// from the camera, the material's colour times vertex colour times an optional texture, and
/// emission. Positions, normals and light directions are in the engine's world space.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec2 textureScale;
        uniform vec3 emission;
        uniform int unlit;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor * fragColor * texture(texture0, fragTexCoord * textureScale);
            vec3 rgb = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
                rgb *= light;
            }
            rgb += emission;
            if (fogEnabled == 1)
            {
                float d = distance(fragPosition, viewPosition);
                float f = fogEnd > fogStart ? clamp((d - fogStart) / (fogEnd - fogStart), 0.0, 1.0) : (d >= fogEnd ? 1.0 : 0.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    private readonly int _baseColor, _textureScale, _emission, _unlit;
    private readonly int _lightCount, _lightDirection, _lightColor, _ambient, _viewPosition;
    private readonly int _fogEnabled, _fogColor, _fogStart, _fogEnd;
    private readonly int _mvp, _model, _normal, _texture, _vertexColor;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the scene shader did not compile (OpenGL 3.3 is needed)");
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
        _baseColor = Loc("baseColor");
        _textureScale = Loc("textureScale");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _lightCount = Loc("lightCount");
        _lightDirection = Loc("lightDirection");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _viewPosition = Loc("viewPosition");
        _fogEnabled = Loc("fogEnabled");
        _fogColor = Loc("fogColor");
        _fogStart = Loc("fogStart");
        _fogEnd = Loc("fogEnd");
        _mvp = Loc("mvp");
        _model = Loc("matModel");
        _normal = Loc("matNormal");
        _texture = Loc("texture0");
        _vertexColor = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    /// <summary>Binds the shader for a run of draws; meshes without colours read white.</summary>
    public unsafe void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        Raylib.SetShaderValue(Shader, _texture, 0, ShaderUniformDataType.Int);
        if (_vertexColor >= 0)
        {
            var white = stackalloc float[] { 1f, 1f, 1f, 1f };
            Rlgl.SetVertexAttributeDefault(_vertexColor, white, (int)ShaderAttributeDataType.Vec4, 4);
        }
    }

    /// <summary>
    /// Object and camera matrices (engine convention): the shader gets them transposed, and the
    /// normal matrix as the transpose of the inverse.
    /// </summary>
    public void SetTransform(Matrix4x4 world, Matrix4x4 viewProjection)
    {
        Rlgl.SetUniformMatrix(_mvp, RaylibMatrices.ToRaylib(world * viewProjection));
        Rlgl.SetUniformMatrix(_model, RaylibMatrices.ToRaylib(world));
        var inverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(_normal, inverse);
    }

    public static void End() => Rlgl.DisableShader();

    public Shader Shader { get; }

    public void SetScene(RenderSettings settings, IReadOnlyList<Light> lights, Vector3 viewPosition)
    {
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
        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _lightDirection, directions, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogEnabled, settings.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStart, settings.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, settings.FogEnd, ShaderUniformDataType.Float);
    }

    public void SetMaterial(Atrium.Engine.Rendering.Material material)
    {
        var c = material.Color;
        Raylib.SetShaderValue(Shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _textureScale, material.Texture != null ? material.TextureScale : Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _emission, Rgb(material.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
