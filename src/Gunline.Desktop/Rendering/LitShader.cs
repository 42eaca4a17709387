using System.Numerics;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// The program of the corner batches (see <see cref="CornerBatch"/>): one directional light plus a
/// sky/ground ambient, with each corner's colour, emission and texture placement on the corner.
/// When the driver refuses it the renderer falls back to raylib's default shader: flat colours.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Corners already in world space, each with its colour and alpha, and its emission as the
    // length of its normal beyond 1 (see CornerBatch), lit per corner rather than per pixel: a
    // software renderer shades far more pixels than corners, and flat faces come out the same.
    const string WorldVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 eye;
        uniform vec3 forward;
        uniform vec2 fade;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFade;
        void main()
        {
            float len = max(length(vertexNormal), 1e-6);
            vec3 n = vertexNormal / len;
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
            fragColor = vec4(vertexColor.rgb * mix(light, vec3(1.0), clamp(len - 1.0, 0.0, 1.0)), vertexColor.a);
            fragTexCoord = vertexTexCoord;
            // Depth is linear over a triangle, so it is exact interpolated and clamped per pixel
            // even across the long ground strips; a distance per corner would fog their near end.
            fragFade = (dot(vertexPosition - eye, forward) - fade.x) / max(fade.y - fade.x, 1e-3);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Untextured surfaces read a white texel too: one program for every surface is one pipeline
    // fewer for a software driver to make ready before the first frame, and costs it next to nothing.
    const string WorldFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFade;
        uniform sampler2D texture0;
        uniform vec3 fadeColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(c.rgb, fadeColor, clamp(fragFade, 0.0, 1.0)), c.a);
        }
        """;

    readonly int _eye, _forward, _fade, _fadeColor;

    LitShader(Shader shader)
    {
        Shader = shader;
        _eye = Raylib.GetShaderLocation(shader, "eye");
        _forward = Raylib.GetShaderLocation(shader, "forward");
        _fade = Raylib.GetShaderLocation(shader, "fade");
        _fadeColor = Raylib.GetShaderLocation(shader, "fadeColor");
        SetFade(Vector3.Zero, Vector3.UnitZ, float.MaxValue, float.MaxValue, Vector3.Zero);
    }

    /// <summary>Surfaces from <paramref name="start"/> to <paramref name="end"/> units in front of <paramref name="eye"/> (along <paramref name="forward"/>) fade into <paramref name="color"/>.</summary>
    public void SetFade(Vector3 eye, Vector3 forward, float start, float end, Vector3 color)
    {
        // Beyond any distance a level holds, but still finite for the driver.
        const float Never = 1e9f;
        Raylib.SetShaderValue(Shader, _eye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _forward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fade, new Vector2(MathF.Min(start, Never), MathF.Min(end, Never)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _fadeColor, color, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    /// <summary>The program, or null (with the reason logged by raylib) when it does not compile or link here.</summary>
    public static unsafe LitShader? TryLoad()
    {
        var shader = Raylib.LoadShaderFromMemory(WorldVertexSource, WorldFragmentSource);
        if (!Loaded(shader)) return null;
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = -1;
        SetLight(shader);
        return new LitShader(shader);
    }

    /// <summary>The game's light, the same for every program that lights a surface.</summary>
    internal static void SetLight(Shader shader)
    {
        // Sun from above, slightly right and behind the usual view along +z, so fronts, tops and sides differ.
        SetVec3(shader, "lightDir", Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f)));
        SetVec3(shader, "lightColor", new Vector3(0.72f, 0.70f, 0.66f));
        SetVec3(shader, "skyAmbient", new Vector3(0.48f, 0.52f, 0.58f));
        SetVec3(shader, "groundAmbient", new Vector3(0.30f, 0.28f, 0.27f));
    }

    static void SetVec3(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    internal static unsafe bool Loaded(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && shader.Locs != null;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
