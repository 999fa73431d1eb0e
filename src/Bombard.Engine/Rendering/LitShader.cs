namespace Bombard.Engine.Rendering;

/// <summary>
/// Sources of our lit shader: one directional light with a shadow map, sky/ground ambient, a soft highlight, distance haze.
/// The instanced vertex stage draws many objects of one mesh in one call: each instance's colour rides in the
/// bottom row of its transform (always 0, 0, 0 for our rigid poses), so no second per-instance buffer is needed.
/// Both instanced stages pin the transform to locations 8 to 11: raylib wires the instance buffer into the
/// mesh's vertex array at the shader's location, and a location the linker picked freely (1 or 2 in a
/// depth-only shader) took over the texture coordinates and normals of every later draw of that mesh.
/// </summary>
internal static class LitShader
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLight;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], 1.0);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            // Our transforms are a rotation times a scale along the object's axes, so the inverse transpose is
            // each column divided by its squared length: no matrix inverse per vertex (the vertex stage runs on
            // the CPU under a software renderer).
            mat3 b = mat3(m);
            fragNormal = normalize(mat3(b[0] / dot(b[0], b[0]), b[1] / dot(b[1], b[1]), b[2] / dot(b[2], b[2])) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragLight = lightVP * wp;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>Depth only, for the shadow map: the instance transform without its colour row.</summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLight;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(1.0);
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLight;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform float bevel;
        out vec4 finalColor;

        float litFraction(vec3 n, vec3 l)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
            // Four taps on a rotated grid soften the edge about as well as a 3x3 block, for less than half the reads
            // (every read is work for a software renderer, on every lit pixel).
            float lit = 0.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.4, -1.2) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(1.2, -0.4) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.4, 1.2) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-1.2, 0.4) * shadowTexel).r) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - fragPos);
            float ndl = max(dot(n, l), 0.0);
            float sh = (shadowsOn == 1 && ndl > 0.0) ? litFraction(n, l) : 1.0;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float specular = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.35 * sh;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 c = albedo.rgb * (ambient + lightColor * ndl * sh) + lightColor * specular + vec3(rim);
            // Toy blocks: a soft darker rim along each face's border reads as a rounded edge.
            vec2 e = min(fragTexCoord, 1.0 - fragTexCoord);
            c *= mix(1.0 - bevel, 1.0, smoothstep(0.0, 0.09, min(e.x, e.y)));
            float f = clamp((length(viewPos - fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, f * 0.85);
            finalColor = vec4(c, clamp(albedo.a + specular * (1.0 - albedo.a), 0.0, 1.0));
        }
        """;
}
