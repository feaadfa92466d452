namespace Dashfall.Engine.Hosting.Window;

/// <summary>The one GLSL 330 program every mesh, image and particle is drawn with.</summary>
internal static class SceneShader
{
    // Instancing packs each instance's colour into the matrix row an affine transform leaves as (0, 0, 0, 1);
    // the vertex stage reads it back and restores the row, so one draw can carry many colours.
    // PERF: lighting and fog are worked out per vertex and handed on in as few varyings as possible: under
    // the software GL of our machines, with 4x MSAA, per-pixel work dominates the frame (measured with
    // the render-150-figures benchmark). Flat low-poly faces look the same either way.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform int billboard;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        uniform int fogOn;
        uniform vec2 fogRange;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 world;
            vec3 n;
            if (billboard != 0)
            {
                world = m[3].xyz + camRight * (vertexPosition.x * length(m[0].xyz)) + camUp * (vertexPosition.y * length(m[1].xyz));
                n = -camForward;
            }
            else
            {
                world = (m * vec4(vertexPosition, 1.0)).xyz;
                // Inverse-transpose of rotation x scale without a matrix inverse per vertex.
                vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
                n = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            }
            vec3 light = vec3(1.0);
            if (lit != 0) light = ambient + lightColor * max(dot(normalize(n), -lightDir), 0.0);
            fragColor = vec4(tint.rgb * light, tint.a);
            fragFog = 1.0;
            if (fogOn != 0)
            {
                float d = length(viewPos - world);
                fragFog = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            }
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform int opaque;
        uniform int textured;

        out vec4 finalColor;

        void main()
        {
            // fragColor already carries the instance colour times the light.
            vec4 shaded = colDiffuse * fragColor;
            if (textured != 0) shaded *= texture(texture0, fragTexCoord);
            vec3 c = mix(fogColor, shaded.rgb + emission, fragFog);
            finalColor = vec4(c, opaque != 0 ? 1.0 : shaded.a);
        }
        """;
}
