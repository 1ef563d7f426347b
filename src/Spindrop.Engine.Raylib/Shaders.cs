namespace Spindrop.Engine.Raylib;

/// <summary>Our GLSL 330 shaders; attribute and uniform names follow the backend's defaults where it binds them.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Inverse-transpose keeps normals square to scaled faces (tiles are boxes stretched in x and z).
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform int glass;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = base.rgb;
            float alpha = base.a;
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(cameraPosition - fragPosition);
            if (unlit == 0)
            {
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = base.rgb * (ambientColor + lightColor * diffuse);
                if (glass != 0)
                {
                    // Glass: a sharp highlight and more reflection at grazing angles.
                    vec3 h = normalize(toEye - lightDirection);
                    float facing = abs(dot(n, toEye));
                    rgb += lightColor * pow(max(abs(dot(n, h)), 0.0), 60.0) * 0.8;
                    alpha = mix(alpha, 1.0, pow(1.0 - facing, 3.0) * 0.6);
                }
            }
            rgb += emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(fragPosition, cameraPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(rgb, alpha);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 screenPosition;
        void main()
        {
            screenPosition = vertexPosition.xy;
            // Just short of the far plane: the sky shows only where nothing else was drawn.
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 screenPosition;
        uniform sampler2D texture0;
        uniform vec3 skyRight;
        uniform vec3 skyUp;
        uniform vec3 skyForward;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyForward + screenPosition.x * skyRight + screenPosition.y * skyUp);
            float u = atan(d.x, d.z) / 6.28318531 + 0.5;
            float v = acos(clamp(d.y, -1.0, 1.0)) / 3.14159265;
            finalColor = vec4(texture(texture0, vec2(u, v)).rgb, 1.0);
        }
        """;
}
