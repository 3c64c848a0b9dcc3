using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Per-vertex directional light with a sky/ground ambient, in instanced form: each instance brings its model
/// matrix, normal matrix and colour as vertex attributes, so one draw shows every copy of a mesh. Lighting per
/// vertex keeps the fragment stage trivial, which matters under software rasterisation; untextured meshes use
/// a form that samples no texture at all.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>First attribute location of the instance's model matrix (four columns); raylib's meshes use 0 to 7.</summary>
    public const int InstanceMatrixLocation = 8;

    public const int InstanceColorLocation = 12;

    /// <summary>First of the three columns of the instance's normal matrix.</summary>
    public const int InstanceNormalLocation = 13;

    private const string VertexSource = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec3 normalColumn0;
        layout(location = 14) in vec3 normalColumn1;
        layout(location = 15) in vec3 normalColumn2;

        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;

        void main()
        {
            vec3 n = normalize(mat3(normalColumn0, normalColumn1, normalColumn2) * vertexNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragColor = vec4(instanceColor.rgb * (ambient + lightColor * direct), instanceColor.a);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    private readonly Program plain;
    private readonly Program textured;
    private Program? current;
    private Vector3 lightDir;
    private Vector3 lightColor;
    private Vector3 sky;
    private Vector3 ground;
    private int lightVersion;

    public LitShader()
    {
        plain = new Program("#version 330\n");
        textured = new Program("#version 330\n#define TEXTURED\n");
    }

    /// <summary>False when the driver refused the programs; the renderer then draws unlit, one call an object.</summary>
    public bool IsLit => plain.Valid && textured.Valid;

    /// <summary>The light for this frame's draws; <paramref name="direction"/> is the way the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 skyAmbient, Vector3 groundAmbient)
    {
        lightDir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        lightColor = color;
        sky = skyAmbient;
        ground = groundAmbient;
        lightVersion++;
        current = null;
    }

    /// <summary>Makes the textured or the plain form current, with raylib's current view and projection and the light.</summary>
    public void Use(bool withTexture)
    {
        Program p = withTexture ? textured : plain;
        if (ReferenceEquals(p, current))
        {
            return;
        }

        current = p;
        p.Use(lightDir, lightColor, sky, ground, lightVersion);
    }

    /// <summary>After the draws: raylib's own program comes back at its next batch.</summary>
    public void End()
    {
        current = null;
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        plain.Dispose();
        textured.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly Shader shader;
        private readonly int viewProjectionLoc;
        private readonly int lightDirLoc;
        private readonly int lightColorLoc;
        private readonly int skyLoc;
        private readonly int groundLoc;
        private int lightSeen = -1;

        public Program(string header)
        {
            shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
            Valid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
            viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
            lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
            lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
            skyLoc = Raylib.GetShaderLocation(shader, "skyAmbient");
            groundLoc = Raylib.GetShaderLocation(shader, "groundAmbient");
        }

        public bool Valid { get; }

        public unsafe void Use(Vector3 dir, Vector3 color, Vector3 sky, Vector3 ground, int lightVersion)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjectionLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            if (lightSeen != lightVersion)
            {
                lightSeen = lightVersion;
                Rlgl.SetUniform(lightDirLoc, &dir, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.SetUniform(lightColorLoc, &color, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.SetUniform(skyLoc, &sky, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.SetUniform(groundLoc, &ground, (int)ShaderUniformDataType.Vec3, 1);
            }
        }

        public void Dispose()
        {
            if (Valid)
            {
                Raylib.UnloadShader(shader);
            }
        }
    }
}
