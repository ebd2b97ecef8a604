namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>The one lit shader: texture × vertex colour × tint, a sun and ambient light, distance fog.</summary>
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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float unlit;
        uniform float twoSided;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.zw + uvTransform.xy;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 lit = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (twoSided > 0.5 && !gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -sunDirection), 0.0);
                if (twoSided > 0.5) diffuse = max(diffuse, 0.45 * abs(dot(n, -sunDirection)) + 0.25);
                vec3 sky = mix(ambientColor * 0.8, ambientColor * 1.15, n.y * 0.5 + 0.5);
                lit = base.rgb * (sky + sunColor * diffuse * 0.85);
            }
            float d = length(fragPosition - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * 0.85), base.a);
        }
        """;
}
