using System.Numerics;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// One directional light plus a sky/ground ambient, with a per-draw texture scale and offset and an
/// emission mix. When the driver refuses the program the renderer falls back to raylib's default
/// shader: flat colours.
///
/// The instanced form takes each instance's placement from the "instanceTransform" attribute that
/// raylib's DrawMeshInstanced fills, and its tint from the placement's fourth row (an affine matrix
/// holds 0, 0, 0, 1 there): one call draws parts or particles of different colours.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            // The inverse transpose, up to a scale the normalize removes: the cofactors, signed by the determinant.
            vec3 a = m[0].xyz, b = m[1].xyz, c = m[2].xyz;
            vec3 n = cross(b, c) * vertexNormal.x + cross(c, a) * vertexNormal.y + cross(a, b) * vertexNormal.z;
            fragNormal = normalize(n * sign(dot(a, cross(b, c))));
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    // Corners already in world space, each with its colour and alpha, and its emission as the
    // length of its normal beyond 1 (see OpaqueBatch), lit per corner rather than per pixel: a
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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            float len = max(length(vertexNormal), 1e-6);
            vec3 n = vertexNormal / len;
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
            fragColor = vec4(vertexColor.rgb * mix(light, vec3(1.0), clamp(len - 1.0, 0.0, 1.0)), vertexColor.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Untextured surfaces read a white texel too: one program for every surface is one pipeline
    // fewer for a software driver to make ready before the first frame, and costs it next to nothing.
    const string WorldFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec4 uvTransform;
        uniform float emission;
        out vec4 finalColor;
        #ifdef INSTANCED
        in vec4 fragTint;
        #else
        const vec4 fragTint = vec4(1.0);
        #endif
        void main()
        {
            // A zero scale marks an untextured surface: no texture read for every pixel of it.
            vec4 texel = uvTransform.x != 0.0 ? texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) : vec4(1.0);
            vec4 base = texel * colDiffuse * fragTint;
            vec3 n = normalize(fragNormal);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            finalColor = vec4(mix(base.rgb * light, base.rgb, emission), base.a);
        }
        """;

    readonly int _uvLoc, _emissionLoc;

    LitShader(Shader shader, bool instanced)
    {
        Instanced = instanced;
        Shader = shader;
        _uvLoc = Raylib.GetShaderLocation(shader, "uvTransform");
        _emissionLoc = Raylib.GetShaderLocation(shader, "emission");
    }

    public Shader Shader { get; }
    public bool Instanced { get; }

    /// <summary>The lit program, or null (with the reason logged by raylib) when it does not compile or link here.</summary>
    public static unsafe LitShader? TryLoad(bool instanced = false)
    {
        // GLSL wants #version first, so the define goes in after that line.
        var fragment = instanced ? FragmentSource.Replace("#version 330\n", "#version 330\n#define INSTANCED\n") : FragmentSource;
        var shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment);
        if (!Loaded(shader)) return null;
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        if (instanced)
        {
            // raylib feeds the instance matrices to the attribute at the model-matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            if (shader.Locs[(int)ShaderLocationIndex.MatrixModel] < 0) { Raylib.UnloadShader(shader); return null; }
        }
        else shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        return Configure(new LitShader(shader, instanced));
    }

    /// <summary>The program for the corner batches (see <see cref="OpaqueBatch"/>), whose corners are in world space; null when it does not load.</summary>
    public static unsafe LitShader? TryLoadWorld()
    {
        var shader = Raylib.LoadShaderFromMemory(WorldVertexSource, WorldFragmentSource);
        if (!Loaded(shader)) return null;
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = -1;
        return Configure(new LitShader(shader, instanced: false));
    }

    static unsafe bool Loaded(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && shader.Locs != null;

    static LitShader Configure(LitShader lit)
    {
        // Sun from above, slightly right and behind the usual view along +z, so fronts, tops and sides differ.
        lit.SetVec3("lightDir", Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f)));
        lit.SetVec3("lightColor", new Vector3(0.72f, 0.70f, 0.66f));
        lit.SetVec3("skyAmbient", new Vector3(0.48f, 0.52f, 0.58f));
        lit.SetVec3("groundAmbient", new Vector3(0.30f, 0.28f, 0.27f));
        lit.SetSurface(Vector4.UnitX + Vector4.UnitY, 0f);
        return lit;
    }

    void SetVec3(string name, Vector3 value) =>
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>Texture scale (xy; 0 for none) and offset (zw), and how much the surface ignores light, for the next draws.</summary>
    public void SetSurface(Vector4 uvTransform, float emission)
    {
        Raylib.SetShaderValue(Shader, _uvLoc, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emissionLoc, emission, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
