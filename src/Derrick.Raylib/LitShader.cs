using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The one shader everything in the scene is drawn with. Lit surfaces get soft diffuse light from one
/// directional light plus ambient light; unlit ones (sprites, billboards, shadows) show their own colour. The
/// texture is read through a region of it, and a surface can be cut to a soft-edged disc. The library fills
/// the standard uniforms (mvp, matNormal, colDiffuse, texture0) on each draw.
/// </summary>
internal sealed class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 textureRegion;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec2 fragShapeCoord;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = textureRegion.xy + vertexTexCoord * textureRegion.zw;
            fragShapeCoord = vertexTexCoord * 2.0 - 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec2 fragShapeCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform float discSoftness;
        out vec4 finalColor;
        void main()
        {
            vec4 color = colDiffuse * texture(texture0, fragTexCoord);
            if (discSoftness >= 0.0)
            {
                float radius = length(fragShapeCoord);
                color.a *= 1.0 - smoothstep(1.0 - max(discSoftness, 0.001), 1.0, radius);
            }
            if (color.a < 0.004)
            {
                discard;
            }
            vec3 normal = normalize(fragNormal);
            // Light wraps a little past the terminator, so shapes shade softly instead of cutting to ambient.
            float diffuse = clamp((dot(normal, -lightDirection) + 0.25) / 1.25, 0.0, 1.0);
            // Ambient is a little stronger on faces turned up, as under an open sky; sides keep their shape.
            vec3 ambient = ambientColor * (0.8 + 0.2 * normal.y);
            vec3 light = mix(vec3(1.0), ambient + lightColor * diffuse, lit);
            finalColor = vec4(color.rgb * light, color.a);
        }
        """;

    /// <summary>The whole texture, the right way up.</summary>
    public static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

    private readonly int lightDirectionLocation;
    private readonly int lightColorLocation;
    private readonly int ambientColorLocation;
    private readonly int textureRegionLocation;
    private readonly int litLocation;
    private readonly int discSoftnessLocation;
    private Vector4 textureRegion;
    private float lit;
    private float discSoftness;

    private LitShader(Shader shader)
    {
        Shader = shader;
        lightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientColor");
        textureRegionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "textureRegion");
        litLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lit");
        discSoftnessLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "discSoftness");
        // Force the first SetSurface to write every value.
        textureRegion = new Vector4(float.NaN);
        lit = float.NaN;
        discSoftness = float.NaN;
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

    /// <summary>
    /// How the next draws paint: the texture region (offset and size in 0..1 of the texture; a negative size
    /// mirrors), lit or not, and whether the surface is cut to a disc with edges fading over
    /// <paramref name="discSoftness"/> of its radius (negative: no disc). Unchanged values are not sent again.
    /// </summary>
    public void SetSurface(Vector4 region, bool lighting, float discSoftness = -1f)
    {
        if (region != textureRegion)
        {
            textureRegion = region;
            Raylib_cs.Raylib.SetShaderValue(Shader, textureRegionLocation, region, ShaderUniformDataType.Vec4);
        }
        float litValue = lighting ? 1f : 0f;
        if (litValue != lit)
        {
            lit = litValue;
            Raylib_cs.Raylib.SetShaderValue(Shader, litLocation, litValue, ShaderUniformDataType.Float);
        }
        if (discSoftness != this.discSoftness)
        {
            this.discSoftness = discSoftness;
            Raylib_cs.Raylib.SetShaderValue(Shader, discSoftnessLocation, discSoftness, ShaderUniformDataType.Float);
        }
    }
}
