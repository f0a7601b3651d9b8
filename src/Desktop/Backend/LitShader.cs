/*
 * Compiles a lighting program and passes scene values to its uniforms, while Raylib fills in the
 * matrices, texture and tint when a mesh is drawn with it. The constructor looks up the uniform
 * locations once and the setters write through them. Values stay in the program until set again,
 * so set light, fog, viewer and specular before the first draw, and the viewer again whenever the
 * camera moves. Lighting is worked out in GL world space.
 */
using System.Numerics;
using Raylib_cs;

namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>One directional light, ambient light, a touch of specular and distance fog, for meshes
/// drawn in the world pass. Light directions are given in game coordinates.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib binds these inputs and matrices by name, so a renamed one is no longer filled in. The
    /// 0.0 as the normal's fourth component keeps translation out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Culling is off in the world pass, so the normal is turned towards the viewer. The light's
    // direction comes normalised and towards the light; the highlight's 40th power is taken by
    // squaring, which software GL does far faster than pow, with the same result.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float specular;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 toView = viewPos - fragPosition;
            float distance = length(toView);
            vec3 v = toView / distance;
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            float diffuse = max(dot(n, lightDir), 0.0);
            float h = max(dot(n, normalize(lightDir + v)), 0.0);
            float h2 = h * h;
            float h8 = h2 * h2; h8 *= h8;
            float h32 = h8 * h8; h32 *= h32;
            vec3 color = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * (specular * h32 * h8);
            float fog = 1.0 - exp(-fogDensity * distance);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// These belong to this one linked program. A name the program does not use gives -1, and GL
    /// ignores writes to that location.
    /// </summary>
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity, _specular;

    public Shader Shader { get; }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _specular = Raylib.GetShaderLocation(Shader, "specular");
    }

    public bool IsReady => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The direction is the way the light travels and must not be zero, since normalising divides
    /// by its length. A light shining straight down reaches the shader pointing up, so an upward
    /// face gets diffuse 1 and shows ambient + color times its base colour.
    /// </summary>
    public void SetLight(Vector3 gameDirection, Vector3 color, Vector3 ambient)
    {
        // towards the light, as the shader takes it
        Raylib.SetShaderValue(Shader, _lightDir, -WorldAxes.ToGl(Vector3.Normalize(gameDirection)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The fog's share is 1 - exp(-density * distance): density 0.01 at 100 units gives about 0.63,
    /// and density 0 gives none. It is mixed in after lighting, so highlights fade too.
    /// </summary>
    public void SetFog(Vector3 color, float density)
    {
        Raylib.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, density, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The position goes in without an axis conversion, unlike the light's direction, so the camera
    /// must already be in GL coordinates.
    /// </summary>
    public void SetViewer(Camera3D camera) =>
        Raylib.SetShaderValue(Shader, _viewPos, camera.Position, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Scales a highlight added in the light's colour on top of the surface colour; 0 leaves only
    /// ambient and diffuse light.
    /// </summary>
    public void SetSpecular(float amount) =>
        Raylib.SetShaderValue(Shader, _specular, amount, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
