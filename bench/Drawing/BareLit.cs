/*
 * Compiles two small raylib shaders with the same diffuse lighting and wraps each in a material,
 * one for a draw call per mesh and one for instanced draws. Both go through Load, which shares the
 * fragment stage and sets the light once, so callers set only a colour through SetColor before
 * drawing. A raylib window must be open from construction until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Bench.Drawing;

/// <summary>A bare per-vertex lit shader in plain and instanced forms, as a raylib program would write it.</summary>
internal sealed class BareLit : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Light runs from 0.35 for faces turned away to 1.0 for faces square to the light: an upright
    /// top face has a dot product of about 0.84, giving 0.35 + 0.65 * 0.84 = 0.90.
    /// </summary>
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * max(dot(n, -lightDir), 0.0)), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp carries no model transform, so position and normal both take the instance matrix;
    /// colDiffuse is a uniform, so one instanced draw has one colour.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * max(dot(n, -lightDir), 0.0)), colDiffuse.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public BareLit()
    {
        Plain = Load(PlainVertex, instanced: false);
        Instanced = Load(InstancedVertex, instanced: true);
    }

    public Material Plain { get; }

    public Material Instanced { get; }

    private static unsafe Material Load(string vertex, bool instanced)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (instanced)
        {
            // raylib's instanced draw finds the per-instance matrix through the model-matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        Vector3 light = Vector3.Normalize(new Vector3(0.35f, -1f, -0.55f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        Material m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>
    /// Maps is a pointer, so writing through the by-value copy of the material still changes the
    /// map that later draws read.
    /// </summary>
    public static unsafe void SetColor(Material m, Color c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose()
    {
        Raylib.UnloadShader(Plain.Shader);
        Raylib.UnloadShader(Instanced.Shader);
    }
}
