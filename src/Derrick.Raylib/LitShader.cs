using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The one shader every mesh is drawn with: Lambert diffuse from one directional light plus ambient light, in
/// the material's colour. The library fills the standard uniforms (mvp, matNormal, colDiffuse) on each draw.
/// </summary>
internal sealed class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // Ambient is a little stronger on faces turned up, as under an open sky; sides keep their shape.
            vec3 ambient = ambientColor * (0.8 + 0.2 * normal.y);
            finalColor = vec4(colDiffuse.rgb * (ambient + lightColor * diffuse), 1.0);
        }
        """;

    private readonly int lightDirectionLocation;
    private readonly int lightColorLocation;
    private readonly int ambientColorLocation;

    private LitShader(Shader shader)
    {
        Shader = shader;
        lightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <exception cref="InvalidOperationException">The driver rejected the shader.</exception>
    public static LitShader Load()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // On a compile or link failure the library hands back its default shader instead.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The graphics driver could not compile the scene shader (OpenGL 3.3 is needed).");
        }
        return new LitShader(shader);
    }

    /// <summary>Sets the light for the frame; <paramref name="direction"/> is the way the light travels, in the library's axes.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, lightDirectionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, ambientColorLocation, ambient, ShaderUniformDataType.Vec3);
    }
}
