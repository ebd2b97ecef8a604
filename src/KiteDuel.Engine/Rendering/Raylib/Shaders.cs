namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// The one lit shader: texture × vertex colour × tint, a sun and ambient light, distance fog. The light is
/// worked out at the vertices and blended across each triangle, the texture and the fog at every pixel: the
/// light is a sun and a sky with no highlights, so on a flat face this is exactly the per-pixel result, and a
/// software renderer spends most of a frame on the pixels.
/// </summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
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
        uniform float twoSided;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        out vec3 fragLight;
        out vec3 fragLightBack;

        // Sun and sky on a surface facing n; a two-sided surface also catches some light on its shaded side.
        vec3 light(vec3 n)
        {
            float facing = dot(n, -sunDirection);
            float diffuse = max(facing, 0.0);
            if (twoSided > 0.5) diffuse = max(diffuse, 0.45 * abs(facing) + 0.25);
            vec3 sky = mix(ambientColor * 0.8, ambientColor * 1.15, n.y * 0.5 + 0.5);
            return sky + sunColor * diffuse * 0.85;
        }

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLight = unlit > 0.5 ? vec3(1.0) : light(n);
            fragLightBack = unlit > 0.5 ? vec3(1.0) : light(-n);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        in vec3 fragLight;
        in vec3 fragLightBack;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float twoSided;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.zw + uvTransform.xy;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 lit = base.rgb * (twoSided > 0.5 && gl_FrontFacing ? fragLightBack : fragLight);
            float d = length(fragPosition - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * 0.85), base.a);
        }
        """;
}
