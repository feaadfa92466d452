namespace Dashfall.Engine.Hosting.Window;

/// <summary>The one GLSL 330 program every mesh, image and particle is drawn with.</summary>
internal static class SceneShader
{
    // Instancing packs each instance's colour into the matrix row an affine transform leaves as (0, 0, 0, 1);
    // the vertex stage reads it back and restores the row, so one draw can carry many colours.
    // PERF: lighting, fog and emission are worked out per vertex, leaving a pixel at most one texture fetch and
    // one multiply-add: on a software GL per-pixel work dominates the frame (render-150-figures against its
    // -raw twin). Flat low-poly faces look the same.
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
        uniform vec3 emission;
        uniform int lit;
        uniform int fogOn;
        uniform vec2 fogRange;
        uniform vec3 fogColor;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAdd;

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
            float fog = 1.0;
            if (fogOn != 0)
            {
                float d = length(viewPos - world);
                fog = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            }
            // mix(fogColor, lit * texel + emission, fog) split into what the texel scales and what it does not.
            fragColor = vec4(tint.rgb * light * fog, tint.a);
            fragAdd = emission * fog + fogColor * (1.0 - fog);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // An untextured batch skips the texture fetch altogether: on a software GL the fetch is the dearest part of
    // a pixel, dearer than the light and fog the vertex stage already worked out.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAdd;

        uniform sampler2D texture0;
        uniform int opaque;
        uniform int textured;

        out vec4 finalColor;

        void main()
        {
            vec4 c = fragColor;
            if (textured != 0) c *= texture(texture0, fragTexCoord);
            finalColor = vec4(fragAdd + c.rgb, opaque != 0 ? 1.0 : c.a);
        }
        """;
}
