namespace Engine.Raylib;

/// <summary>
/// The GLSL of the renderers, most of it the scene's. Shapes are drawn instanced: each instance's world matrix
/// arrives as a vertex attribute and carries the shape's colour in its otherwise constant
/// bottom row, so one draw call covers every shape of a kind.
/// </summary>
/// <remarks>
/// A software renderer runs the fragment shader for every covered pixel, several times over
/// where shapes overlap, and it runs both sides of every branch; so the fragment work is kept
/// to what cannot be done per vertex. The sun and the ambient light are worked out per vertex
/// (exact on flat faces, smooth enough on round ones); the fog reads a depth that interpolates
/// exactly. Point lights need the per-pixel position, so only shapes that a point light reaches
/// are drawn with the program that has them, and only textured shapes sample a texture.
/// </remarks>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// The vertex and fragment source of one program of the scene renderer, for a given number of
    /// point lights. The count is built in rather than a uniform: with a constant count the loop
    /// unrolls and reads its lights at fixed places, where a software renderer runs a loop of
    /// unknown length several times slower, however few lights it turns out to have.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(int pointLights, bool textured)
    {
        if (pointLights is < 0 or > MaxPointLights)
        {
            throw new ArgumentOutOfRangeException(nameof(pointLights), pointLights, $"From 0 to {MaxPointLights} point lights.");
        }
        var defines = (pointLights > 0 ? $"#define POINT_LIGHTS {pointLights}\n" : "") + (textured ? "#define TEXTURED\n" : "");
        return (Header + defines + LitVertex, Header + defines + LitFragment);
    }

    private const string Header = "#version 330\n";

    /// <summary>
    /// The interface's untextured fills: raylib's own vertex program, the colour passed on as it
    /// is (raylib's fragment program would multiply it by a white texel, to the same result).
    /// </summary>
    public const string PlainFillFragment = Header + """
        in vec2 fragTexCoord;
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform int unlit;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;

        // Colour already lit by the sun and the ambient light.
        out vec4 fragColor;
        // Distance in front of the camera: linear across a triangle, so exact when interpolated.
        out float fragDepth;
        #ifdef POINT_LIGHTS
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec3 fragAlbedo;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif

        void main()
        {
            mat4 model = instanceTransform;
            // The colour rides in the bottom row; put the affine row back before use.
            vec4 albedo = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;

            vec4 world = model * vec4(vertexPosition, 1.0);
            // The inverse transpose of rotation × scale, without a matrix inverse per vertex:
            // each axis divided by its squared length. Normals stay right under non-uniform
            // scale (boxes, roads); only sheared matrices would need the full inverse.
            vec3 ax = model[0].xyz;
            vec3 ay = model[1].xyz;
            vec3 az = model[2].xyz;
            vec3 n = normalize(mat3(ax / dot(ax, ax), ay / dot(ay, ay), az / dot(az, az)) * vertexNormal);
            vec3 light = unlit != 0 ? vec3(1.0) : ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
            fragColor = vec4(albedo.rgb * light, albedo.a);
            fragDepth = dot(world.xyz - viewPosition, viewForward);
        #ifdef POINT_LIGHTS
            fragWorldPos = world.xyz;
            fragNormal = n;
            fragAlbedo = unlit != 0 ? vec3(0.0) : albedo.rgb;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragment = """
        in vec4 fragColor;
        in float fragDepth;
        #ifdef POINT_LIGHTS
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec3 fragAlbedo;
        uniform vec3 pointPosition[POINT_LIGHTS];
        uniform vec3 pointColor[POINT_LIGHTS];
        // 1 / range: the loop multiplies rather than divides.
        uniform float pointInvRange[POINT_LIGHTS];
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif

        uniform vec3 fogColor;
        uniform float fogStart;
        // 1 / (fog end - fog start); 0 turns the fog off.
        uniform float fogScale;

        out vec4 finalColor;

        void main()
        {
            vec3 color = fragColor.rgb;
            float alpha = fragColor.a;
        #ifdef POINT_LIGHTS
            vec3 n = normalize(fragNormal);
            vec3 light = vec3(0.0);
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 toLight = pointPosition[i] - fragWorldPos;
                float d2 = max(dot(toLight, toLight), 1e-8);
                float inv = inversesqrt(d2);
                float falloff = clamp(1.0 - d2 * inv * pointInvRange[i], 0.0, 1.0);
                float facing = max(dot(n, toLight) * inv, 0.0);
                light += pointColor[i] * falloff * falloff * facing;
            }
            color += fragAlbedo * light;
        #endif
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            color *= texel.rgb;
            alpha *= texel.a;
        #endif
            float fog = clamp((fragDepth - fogStart) * fogScale, 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), alpha);
        }
        """;
}
