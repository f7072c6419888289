namespace Engine.Raylib;

/// <summary>
/// The GLSL of the scene renderer. Shapes are drawn instanced: each instance's world matrix
/// arrives as a vertex attribute and carries the shape's colour in its otherwise constant
/// bottom row, so one draw call covers every shape of a kind.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            mat4 model = instanceTransform;
            // The colour rides in the bottom row; put the affine row back before use.
            fragColor = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;

            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            // The inverse transpose of rotation × scale, without a matrix inverse per vertex:
            // each axis divided by its squared length. Normals stay right under non-uniform
            // scale (boxes, roads); only sheared matrices would need the full inverse.
            vec3 ax = model[0].xyz;
            vec3 ay = model[1].xyz;
            vec3 az = model[2].xyz;
            fragNormal = mat3(ax / dot(ax, ax), ay / dot(ay, ay), az / dot(az, az)) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330

        #define MAX_POINT_LIGHTS 8

        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform int unlit;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        uniform float pointRange[MAX_POINT_LIGHTS];
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;

        out vec4 finalColor;

        void main()
        {
            vec3 color = fragColor.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPosition[i] - fragWorldPos;
                    float dist = length(toLight);
                    float falloff = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    float facing = max(dot(n, toLight / max(dist, 0.0001)), 0.0);
                    light += pointColor[i] * falloff * falloff * facing;
                }
                color *= light;
            }
            if (fogEnd > fogStart)
            {
                float fog = clamp((length(fragWorldPos - viewPosition) - fogStart) / (fogEnd - fogStart), 0.0, 1.0);
                color = mix(color, fogColor, fog);
            }
            finalColor = vec4(color, fragColor.a);
        }
        """;
}
