using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Which program an interface draw uses.</summary>
internal enum UiProgram : byte
{
    /// <summary>Texture times vertex colour.</summary>
    Plain = 0,

    /// <summary>As plain, but see-through texels are discarded, so a stencil write follows the shape's alpha.</summary>
    AlphaClip = 1,

    /// <summary>As plain, with a bright band across the graphic at the material's shine location.</summary>
    Shine = 2,
}

/// <summary>The interface's GPU programs: one vertex stage for <see cref="UiVertex"/> and a fragment stage per <see cref="UiProgram"/>.</summary>
internal sealed class UiPrograms : IDisposable
{
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const string AlphaClipSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.01)
            {
                discard;
            }

            finalColor = c;
        }
        """;

    // The band runs along the graphic's diagonal; the location goes from 0 (the band enters at one corner) to 1
    // (it has left at the other).
    private const string ShineSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 shineRect;
        uniform float shineLocation;
        uniform float shineWidth;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 t = (fragTexCoord - shineRect.xy) / max(shineRect.zw - shineRect.xy, vec2(1e-5));
            float d = (t.x + t.y) * 0.5;
            float centre = mix(-shineWidth, 1.0 + shineWidth, shineLocation);
            float band = 1.0 - smoothstep(0.0, max(shineWidth, 1e-4), abs(d - centre));
            finalColor = vec4(min(c.rgb + vec3(band * 0.65), vec3(1.0)), c.a);
        }
        """;

    private readonly Shader[] shaders = new Shader[3];
    private readonly uint[] ids = new uint[3];
    private readonly int[] mvpLocations = new int[3];
    private readonly bool[] mvpSet = new bool[3];
    private readonly int shineRectLoc;
    private readonly int shineLocationLoc;
    private readonly int shineWidthLoc;
    private Matrix4x4 mvp;
    private bool inUse;

    public unsafe UiPrograms()
    {
        shaders[0] = Raylib.LoadShaderFromMemory(VertexSource, PlainSource);
        shaders[1] = Raylib.LoadShaderFromMemory(VertexSource, AlphaClipSource);
        shaders[2] = Raylib.LoadShaderFromMemory(VertexSource, ShineSource);
        for (int i = 0; i < shaders.Length; i++)
        {
            ids[i] = shaders[i].Id;
            mvpLocations[i] = Raylib.GetShaderLocation(shaders[i], "mvp");
        }

        if (!IsValid(shaders[0]))
        {
            // raylib's own program reads the same attributes; it lacks only the special stages.
            ids[0] = Rlgl.GetShaderIdDefault();
            mvpLocations[0] = Rlgl.GetShaderLocsDefault()[(int)ShaderLocationIndex.MatrixMvp];
        }

        ClipValid = IsValid(shaders[1]);
        ShineValid = IsValid(shaders[2]);
        shineRectLoc = Raylib.GetShaderLocation(shaders[2], "shineRect");
        shineLocationLoc = Raylib.GetShaderLocation(shaders[2], "shineLocation");
        shineWidthLoc = Raylib.GetShaderLocation(shaders[2], "shineWidth");
    }

    public bool ClipValid { get; }

    public bool ShineValid { get; }

    /// <summary>Starts a pass: the programs take raylib's view and projection as they are now.</summary>
    public void Begin()
    {
        mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Array.Clear(mvpSet);
    }

    /// <summary>Makes a program current for the next draw.</summary>
    public void Use(UiProgram program)
    {
        int p = program switch
        {
            UiProgram.AlphaClip when ClipValid => 1,
            UiProgram.Shine when ShineValid => 2,
            _ => 0,
        };

        inUse = true;
        Rlgl.EnableShader(ids[p]);
        if (!mvpSet[p])
        {
            mvpSet[p] = true;
            Rlgl.SetUniformMatrix(mvpLocations[p], mvp);
        }
    }

    /// <summary>The shine band's uniforms; the shine program must be current.</summary>
    public unsafe void SetShine(Vector4 rect, float location, float width)
    {
        Rlgl.SetUniform(shineRectLoc, &rect, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(shineLocationLoc, &location, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(shineWidthLoc, &width, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Forgets the current program: the view may change before the next draw, and raylib's batch takes its own.</summary>
    public void End()
    {
        if (inUse)
        {
            inUse = false;
            Rlgl.DisableShader();
        }
    }

    private static bool IsValid(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        foreach (Shader s in shaders)
        {
            if (IsValid(s))
            {
                Raylib.UnloadShader(s);
            }
        }
    }
}
