using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// The two mesh shaders: lit (one directional light plus ambient, in world space) and unlit
/// (texture × colour × vertex colour). Both take Raylib's standard attribute and uniform names,
/// so DrawMesh feeds them.
/// </summary>
internal sealed class Shaders : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(base.rgb * (ambientColor + lightColor * diffuse), base.a);
        }
        """;

    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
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

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;

    public Shaders()
    {
        Lit = LoadShaderFromMemory(LitVertex, LitFragment);
        Unlit = LoadShaderFromMemory(UnlitVertex, UnlitFragment);
        if (!IsShaderValid(Lit) || !IsShaderValid(Unlit))
            throw new InvalidOperationException("the mesh shaders did not compile (OpenGL 3.3 is needed)");
        _lightDirection = GetShaderLocation(Lit, "lightDirection");
        _lightColor = GetShaderLocation(Lit, "lightColor");
        _ambientColor = GetShaderLocation(Lit, "ambientColor");
    }

    public Shader Lit { get; }

    public Shader Unlit { get; }

    /// <summary>Sets the light for this frame: the world direction it travels, its colour and the ambient colour.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        SetShaderValue(Lit, _lightDirection, d, ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _lightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Unlit);
    }
}
