namespace Dashfall.Engine.Hosting.Window;

/// <summary>The one GLSL 330 program every mesh, image and particle is drawn with.</summary>
internal static class SceneShader
{
    // Instancing packs each instance's colour into the matrix row an affine transform leaves as (0, 0, 0, 1);
    // the vertex stage reads it back and restores the row, so one draw can carry many colours.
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

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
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
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int lit;
        uniform int opaque;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = albedo.rgb;
            if (lit != 0)
            {
                float nd = max(dot(normalize(fragNormal), -lightDir), 0.0);
                c = albedo.rgb * (ambient + lightColor * nd);
            }
            c += emission;
            if (fogOn != 0)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, opaque != 0 ? 1.0 : albedo.a);
        }
        """;
}
