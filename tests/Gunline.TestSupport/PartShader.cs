using System.Numerics;
using Gunline.Desktop.Rendering;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;

namespace Gunline.TestSupport;

/// <summary>
/// The game's light computed per pixel from a model matrix per draw: the program the reference
/// drawing and the draw bench's bare loop use, with a per-draw texture scale and offset and an
/// emission mix.
///
/// The instanced form takes each instance's placement from the "instanceTransform" attribute that
/// raylib's DrawMeshInstanced fills, and its tint from the placement's fourth row (an affine matrix
/// holds 0, 0, 0, 1 there): one call draws parts of different colours.
/// </summary>
public sealed class PartShader : IDisposable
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

    PartShader(Shader shader)
    {
        Shader = shader;
        _uvLoc = Raylib.GetShaderLocation(shader, "uvTransform");
        _emissionLoc = Raylib.GetShaderLocation(shader, "emission");
    }

    public Shader Shader { get; }

    /// <summary>The program, or null (with the reason logged by raylib) when it does not compile or link here.</summary>
    public static unsafe PartShader? TryLoad(bool instanced = false)
    {
        // GLSL wants #version first, so the define goes in after that line.
        var fragment = instanced ? FragmentSource.Replace("#version 330\n", "#version 330\n#define INSTANCED\n") : FragmentSource;
        var shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment);
        if (!LitShader.Loaded(shader)) return null;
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
        LitShader.SetLight(shader);
        var part = new PartShader(shader);
        part.SetSurface(Vector4.UnitX + Vector4.UnitY, 0f);
        return part;
    }

    /// <summary>Texture scale (xy; 0 for none) and offset (zw), and how much the surface ignores light, for the next draws.</summary>
    public void SetSurface(Vector4 uvTransform, float emission)
    {
        Raylib.SetShaderValue(Shader, _uvLoc, uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emissionLoc, emission, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The column-vector form raylib takes, with a tint folded into the row an affine placement
    /// leaves at 0, 0, 0, 1; the instanced program reads it back and restores that row.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 model, GameColor tint)
    {
        var m = model;
        m.M14 = tint.R; m.M24 = tint.G; m.M34 = tint.B; m.M44 = tint.A;
        return Matrix4x4.Transpose(m);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
