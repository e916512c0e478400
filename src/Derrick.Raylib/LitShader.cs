using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The shaders the scene is drawn with, every part as a copy in an instanced draw. Lit surfaces get soft diffuse
/// light from one directional light plus ambient light; unlit ones (sprites, billboards, shadows) show their own
/// colour. The texture is read through a region of it, and a copy can be cut to a soft-edged disc. The library
/// fills the standard uniforms (mvp, colDiffuse, texture0) on each draw.
/// </summary>
internal sealed class LitShader
{
    // Many copies of one mesh in one draw. Each copy's colour and disc softness ride in the bottom row of its
    // model matrix, which an affine transform leaves as (0, 0, 0, 1): see InstanceData. Here mvp is the view
    // and projection only; the model comes per copy. Shared by both instanced vertex shaders.
    private const string InstanceUnpacking = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        mat4 model;
        vec4 instanceTint;
        float instanceDiscSoftness;
        vec3 instanceNormal;
        void unpackInstance()
        {
            model = instanceTransform;
            vec3 extra = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            instanceTint = vec4(mod(extra.x, 256.0), floor(extra.x / 256.0), mod(extra.y, 256.0), floor(extra.y / 256.0)) / 255.0;
            instanceDiscSoftness = extra.z;
            // The inverse transpose up to a scale: the cofactors, turned by the sign of the determinant.
            vec3 a = model[0].xyz;
            vec3 b = model[1].xyz;
            vec3 c = model[2].xyz;
            vec3 normal = cross(b, c) * vertexNormal.x + cross(c, a) * vertexNormal.y + cross(a, b) * vertexNormal.z;
            instanceNormal = normalize(normal * sign(dot(a, cross(b, c))));
        }

        """;

    private const string InstancedVertexSource = InstanceUnpacking + """
        in vec2 vertexTexCoord;
        uniform vec4 textureRegion;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec2 fragShapeCoord;
        out vec4 fragTint;
        out float fragDiscSoftness;
        void main()
        {
            unpackInstance();
            fragTint = instanceTint;
            fragDiscSoftness = instanceDiscSoftness;
            fragNormal = instanceNormal;
            fragTexCoord = textureRegion.xy + vertexTexCoord * textureRegion.zw;
            fragShapeCoord = vertexTexCoord * 2.0 - 1.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    // The scene's light on a surface of a given normal, per pixel or per vertex alike.
    private const string SceneLight = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        vec3 sceneLight(vec3 normal)
        {
            // Light wraps a little past the terminator, so shapes shade softly instead of cutting to ambient.
            float diffuse = clamp((dot(normal, -lightDirection) + 0.25) / 1.25, 0.0, 1.0);
            // Ambient is a little stronger on faces turned up, as under an open sky; sides keep their shape.
            return ambientColor * (0.8 + 0.2 * normal.y) + lightColor * diffuse;
        }

        """;

    // The cheap way for plain opaque parts where shading per pixel does not show: small or flat parts, or
    // everything at Low. The light is worked out per vertex and nothing is sampled, so each pixel costs one
    // interpolated colour.
    private const string VertexLitInstancedSource = InstanceUnpacking + SceneLight + """
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            unpackInstance();
            vec4 color = colDiffuse * instanceTint;
            fragColor = vec4(color.rgb * sceneLight(instanceNormal), color.a);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec2 fragShapeCoord;
        in vec4 fragTint;
        in float fragDiscSoftness;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        out vec4 finalColor;

        """ + SceneLight + """
        void main()
        {
            vec4 color = colDiffuse * fragTint * texture(texture0, fragTexCoord);
            if (fragDiscSoftness >= 0.0)
            {
                float radius = length(fragShapeCoord);
                color.a *= 1.0 - smoothstep(1.0 - max(fragDiscSoftness, 0.001), 1.0, radius);
            }
            if (color.a < 0.004)
            {
                discard;
            }
            vec3 light = mix(vec3(1.0), sceneLight(normalize(fragNormal)), lit);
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
    private Vector4 textureRegion;
    private float lit;

    private LitShader(Shader shader)
    {
        Shader = shader;
        lightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientColor");
        textureRegionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "textureRegion");
        litLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lit");
        // Force the first SetSurface to write every value.
        textureRegion = new Vector4(float.NaN);
        lit = float.NaN;
    }

    public Shader Shader { get; }

    /// <summary>Lit surfaces, meshes drawn many at once; each copy's matrix comes from <see cref="InstanceData.Pack"/>.</summary>
    /// <exception cref="InvalidOperationException">The driver rejected the shader.</exception>
    public static LitShader LoadInstanced() => LoadInstancedFrom(InstancedVertexSource, FragmentSource);

    /// <summary>
    /// Like <see cref="LoadInstanced"/>, lit per vertex and without the texture or the disc: for plain opaque
    /// parts whose shading per pixel would not show.
    /// </summary>
    /// <exception cref="InvalidOperationException">The driver rejected the shader.</exception>
    public static LitShader LoadVertexLitInstanced() => LoadInstancedFrom(VertexLitInstancedSource, VertexLitFragmentSource);

    private static unsafe LitShader LoadInstancedFrom(string vertexSource, string fragmentSource)
    {
        var lit = Load(vertexSource, fragmentSource);
        // The library feeds the copies' matrices to the attribute at the model matrix's slot.
        lit.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(lit.Shader, "instanceTransform");
        return lit;
    }

    private static LitShader Load(string vertexSource, string fragmentSource)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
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
    /// mirrors) and lit or not; each copy brings its own disc. Unchanged values are not sent again.
    /// </summary>
    public void SetSurface(Vector4 region, bool lighting)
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
    }
}
