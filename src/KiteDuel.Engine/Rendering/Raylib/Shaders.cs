namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// The one lit shader: texture × vertex colour × tint, a sun and ambient light, distance fog. The light is
/// worked out at the vertices and blended across each triangle, the texture and the fog at every pixel: the
/// light is a sun and a sky with no highlights, so on a flat face this is exactly the per-pixel result, and a
/// software renderer spends most of a frame on the pixels.
///
/// The shader comes in variants chosen per draw (<see cref="LitVariant"/>): a mesh without a texture skips
/// the texture read, one whose colours are all opaque skips the transparent-pixel test, one wholly nearer than
/// where the fog starts skips the fog, and a one-sided one carries one light instead of two. Each gives the
/// same pixels as the full shader; it only leaves out work that cannot change them.
///
/// The sky's bands have a shader that reads no texture. Far backgrounds (the sun) have one that puts every
/// pixel at the far end of the depth range, so they can be drawn after the meshes and only fill what the
/// meshes left uncovered.
/// </summary>
internal static class Shaders
{
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #if FOG
        out vec3 fragPosition;
        #endif
        #if TWO_SIDED
        out vec3 fragLight;
        out vec3 fragLightBack;
        #endif

        // Sun and sky on a surface facing n; a two-sided surface also catches some light on its shaded side.
        vec3 light(vec3 n)
        {
            float facing = dot(n, -sunDirection);
            float diffuse = max(facing, 0.0);
        #if TWO_SIDED
            diffuse = max(diffuse, 0.45 * abs(facing) + 0.25);
        #endif
            vec3 sky = mix(ambientColor * 0.8, ambientColor * 1.15, n.y * 0.5 + 0.5);
            return sky + sunColor * diffuse * 0.85;
        }

        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #if FOG
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #endif
        #if TWO_SIDED
            fragColor = vertexColor;
            fragLight = unlit > 0.5 ? vec3(1.0) : light(n);
            fragLightBack = unlit > 0.5 ? vec3(1.0) : light(-n);
        #else
            // One side, one light: it rides in the vertex colour, one value fewer to blend at every pixel.
            fragColor = vertexColor * vec4(unlit > 0.5 ? vec3(1.0) : light(n), 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #if FOG
        in vec3 fragPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        #endif
        #if TWO_SIDED
        in vec3 fragLight;
        in vec3 fragLightBack;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec2 uv = fragTexCoord * uvTransform.zw + uvTransform.xy;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #if CUTOUT
            if (base.a < 0.02) discard;
        #endif
        #if TWO_SIDED
            vec3 lit = base.rgb * (gl_FrontFacing ? fragLightBack : fragLight);
        #else
            vec3 lit = base.rgb;
        #endif
        #if FOG
            float d = length(fragPosition - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * 0.85), base.a);
        #else
            finalColor = vec4(lit, base.a);
        #endif
        }
        """;

    /// <summary>The lit shader's two stages for one variant.</summary>
    public static (string Vertex, string Fragment) Lit(LitVariant v)
    {
        string defines = $"#version 330\n#define TEXTURED {Flag(v.Textured)}\n#define CUTOUT {Flag(v.Cutout)}\n" +
            $"#define FOG {Flag(v.Fog)}\n#define TWO_SIDED {Flag(v.TwoSided)}\n";
        return (defines + VertexBody, defines + FragmentBody);
    }

    private static int Flag(bool on) => on ? 1 : 0;

    /// <summary>Interface-style vertices (position, uv, colour) pushed to the far end of the depth range.</summary>
    public const string FarVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w; // depth 1: behind everything drawn, in front of nothing
        }
        """;

    /// <summary>The sky's bands: interface-style vertices, vertex colours only.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;


    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// A picture copied as it is (the interface's kept layers): interface-style vertices, and no tint, which the
    /// software renderer's simple-pixel path takes at a fraction of the general cost.
    /// </summary>
    public const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Far pictures (the sun): texture × tint × vertex colour.</summary>
    public const string FarFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;
}
