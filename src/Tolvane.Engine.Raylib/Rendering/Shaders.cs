using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// The mesh shaders: lit (one directional light plus ambient, in world space) and unlit
/// (texture × colour × vertex colour), each with and without a texture. They take Raylib's
/// standard attribute and uniform names, so DrawMesh feeds them.
/// </summary>
internal sealed class Shaders : IDisposable
{
    // Lighting is worked out per vertex: a directional light without highlights looks the same
    // on the game's flat-faced and finely divided meshes, and a software renderer then shades
    // each pixel with one multiply. A vertex without a normal is not lit: so unlit static meshes
    // merge with lit ones into one draw.
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            vec3 light = dot(normal, normal) > 0.0 ? ambientColor + lightColor * max(dot(normalize(normal), -lightDirection), 0.0) : vec3(1.0);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light, base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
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

    private const string Textured = "#version 330\n#define TEXTURED\n";
    private const string Plain = "#version 330\n";

    public Shaders()
    {
        LitTextured = Load(LitVertex, Textured + Fragment);
        Lit = Load(LitVertex, Plain + Fragment);
        UnlitTextured = Load(UnlitVertex, Textured + Fragment);
        Unlit = Load(UnlitVertex, Plain + Fragment);
        _light = [Light.Of(LitTextured), Light.Of(Lit)];
    }

    // Sampling costs a software renderer dearly, so untextured surfaces skip it.
    public Shader Lit { get; }

    public Shader LitTextured { get; }

    public Shader Unlit { get; }

    public Shader UnlitTextured { get; }

    private static Shader Load(string vertex, string fragment)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("the mesh shaders did not compile (OpenGL 3.3 is needed)");
        return shader;
    }

    private readonly record struct Light(Shader Shader, int Direction, int Color, int Ambient)
    {
        public static Light Of(Shader shader) => new(shader, GetShaderLocation(shader, "lightDirection"),
            GetShaderLocation(shader, "lightColor"), GetShaderLocation(shader, "ambientColor"));
    }

    private readonly Light[] _light;

    /// <summary>Sets the light for this frame: the world direction it travels, its colour and the ambient colour.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        foreach (var light in _light)
        {
            SetShaderValue(light.Shader, light.Direction, d, ShaderUniformDataType.Vec3);
            SetShaderValue(light.Shader, light.Color, color, ShaderUniformDataType.Vec3);
            SetShaderValue(light.Shader, light.Ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(LitTextured);
        UnloadShader(Unlit);
        UnloadShader(UnlitTextured);
    }
}
