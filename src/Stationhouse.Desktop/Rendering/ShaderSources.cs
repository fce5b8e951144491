namespace Stationhouse.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's two instanced shaders, compiled when the window opens.</summary>
public static class ShaderSources
{
    /// <summary>
    /// Toon shading. Each instance's matrix carries its material in the spare bottom row (see
    /// <see cref="ToonPacking"/>). Capsule meshes mark their cap vertices with texcoord.y = 1 and keep in
    /// texcoord.x how far past the end ring they sit, in widths: moving them by that share of the
    /// instance's width keeps the caps round however long the capsule is stretched.
    /// </summary>
    public const string ToonVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform float lightIntensity;
        uniform vec3 viewPosition;

        // Light and rim terms are worked out per vertex: the software rasteriser pays per pixel, and
        // on these low-poly shapes the interpolated terms step just as crisply.
        // Every value handed to the fragments costs the rasteriser's one setup thread per triangle,
        // so the colours stay packed (see ToonPacking) and are unpacked per pixel instead.
        out float fragLit;
        out float fragRim;
        flat out vec2 fragColors;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 look = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            vec3 s2 = max(vec3(dot(c0, c0), dot(c1, c1), dot(c2, c2)), vec3(1e-10));
            vec3 s = sqrt(s2);
            float capsule = vertexTexCoord.y;

            vec3 local = vertexPosition;
            local.y += vertexTexCoord.x * s.x / max(s.y, 1e-5);
            // Inverse-transpose of a scaled rotation is the rotation divided by the scale once more;
            // capsules are round across, so their normals only turn.
            vec3 n = normalize(mat3(m) * mix(vertexNormal / s2, vertexNormal / s, capsule));

            vec4 world = m * vec4(local, 1.0);
            float fresnel = 1.0 - max(dot(n, normalize(viewPosition - world.xyz)), 0.0);
            bool unlit = look.w < 0.0;
            // Unlit surfaces are all light and no rim.
            fragLit = unlit ? 1.0 : dot(n, -lightDirection) * 8.0 * lightIntensity;
            fragRim = unlit ? 0.0 : smoothstep(look.z, max(look.w, look.z + 0.001), fresnel);
            fragColors = look.xy;
            gl_Position = mvp * world;
        }
        """;

    public const string ToonFragment = """
        #version 330
        in float fragLit;
        in float fragRim;
        flat in vec2 fragColors;

        uniform vec3 lightColor;

        out vec4 finalColor;

        vec3 unpackRgb(float v)
        {
            // The value is an exact integer below 2^24; adding a half would round 2^24 - 1 up to 2^24.
            v = floor(v + 0.25);
            return vec3(floor(v / 65536.0), mod(floor(v / 256.0), 256.0), mod(v, 256.0)) / 255.0;
        }

        void main()
        {
            // Two tones with a narrow soft step between them, then the rim light over the edge.
            vec3 color = mix(unpackRgb(fragColors.y), unpackRgb(fragColors.x) * lightColor, clamp(fragLit, 0.0, 1.0));
            finalColor = vec4(mix(color, vec3(1.0), fragRim * 0.65), 1.0);
        }
        """;

    /// <summary>
    /// Toon shading for geometry already in world space (the stick figures and the props, transformed
    /// and lit on the CPU, see <see cref="WorldMesh"/>): the packed base and shadow colours come per
    /// vertex in texcoord, the light and rim terms in texcoord2. Pairs with <see cref="ToonFragment"/>.
    /// </summary>
    public const string WorldToonVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;

        out float fragLit;
        out float fragRim;
        flat out vec2 fragColors;

        void main()
        {
            fragLit = vertexTexCoord2.x;
            fragRim = vertexTexCoord2.y;
            fragColors = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Textured quads from the icon atlas. An instance's four columns are the centre (w: atlas cell),
    /// the quad's x axis, its y axis (both world vectors as long as the quad's sides) and the tint.
    /// </summary>
    public const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec2 atlasCells;

        out vec2 fragTexCoord;
        out vec4 fragTint;

        void main()
        {
            mat4 m = instanceTransform;
            vec3 world = m[0].xyz + m[1].xyz * vertexPosition.x + m[2].xyz * vertexPosition.y;
            float cell = m[0].w;
            vec2 at = vec2(mod(cell, atlasCells.x), floor(cell / atlasCells.x));
            fragTexCoord = (at + vertexTexCoord) / atlasCells;
            fragTint = m[3];
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Textured quads already in world space (see <see cref="QuadMesh"/>): atlas coordinates in
    /// texcoord, the tint in the tangent. Pairs with <see cref="BillboardFragment"/>.
    /// </summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexTangent;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragTint;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragTint = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragTint;
            if (c.a < 0.01) discard;
            finalColor = c;
        }
        """;
}
