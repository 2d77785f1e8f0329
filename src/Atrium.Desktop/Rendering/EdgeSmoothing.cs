using Raylib_cs;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// Anti-aliasing of the 3D picture by a pass over it: the cameras draw into a picture of the
/// window's size, which is then copied to the window, each pixel on an edge (where it and its four
/// neighbours differ in colour) blended with the neighbour across the edge. Multisampling was
/// measured at about three times the rasterizer's work on a software rasterizer; this pass reads
/// three pixels, without filtering, and does the blend only where an edge is.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    public const string Method = "edge blend";

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        uniform sampler2D picture;
        out vec4 finalColor;
        void main()
        {
            // The picture's rows run from the bottom, as the window's do in OpenGL. Each edge is
            // smoothed from the pixel below or left of it: three pixels read, not five.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(picture, 0) - 1;
            vec3 c = texelFetch(picture, p, 0).rgb;
            vec3 n = texelFetch(picture, min(p + ivec2(0, 1), last), 0).rgb;
            vec3 e = texelFetch(picture, min(p + ivec2(1, 0), last), 0).rgb;
            // Edges between colours of one brightness (red on a grey-blue) count too: the largest channel's step.
            vec3 sn = abs(n - c), se = abs(e - c);
            float dn = max(sn.r, max(sn.g, sn.b)), de = max(se.r, max(se.g, se.b));
            float d = max(dn, de);
            if (d < 0.06) { finalColor = vec4(c, 1.0); return; }
            // A step both ways (a corner of a stair) blends with both; along a straight edge, with the one across it.
            vec3 other = dn >= de ? n : e;
            float amount = 0.45 * clamp((d - 0.06) * 8.0, 0.0, 1.0);
            finalColor = vec4(mix(c, other, amount), 1.0);
        }
        """;

    private readonly Shader _shader;
    private RenderTexture2D _target;
    private int _width, _height;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || !Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the edge-smoothing shader did not compile (OpenGL 3.3 is needed)");
    }

    /// <summary>From here the 3D picture is drawn into the pass's picture, of the window's size.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height)
        {
            if (_width > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            _width = width;
            _height = height;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Copies the picture to the window, smoothing its edges.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(_shader);
        // The shader reads the picture by the window's pixel; the rectangle only covers the window.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_width > 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
