namespace Spindrop.Engine.Raylib;

/// <summary>Our GLSL 330 shaders; attribute and uniform names follow the backend's defaults where it binds them.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lighting and fog are worked out per vertex: on the software rasteriser the pixel shader is the cost of a
    /// frame, and our faces are flat (a box face has one normal), so per-pixel lighting would look the same. The
    /// ambient is a hemisphere, the sky's colour on faces turned up and the ground's bounce on faces turned down,
    /// so every side of a box reads apart; a sun highlight shows on round things such as the whirl (a box's few
    /// vertices would smear one over its whole face). Fog thickens with distance
    /// and with depth below the eye, so lower layers read as lying below.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        uniform vec2 heightFog;
        uniform vec4 theme;
        uniform float gloss;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        flat out vec4 fragLit;
        flat out float fragUp;
        out vec2 fragFog;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The inverse-transpose of rotation·scale is rotation·scale⁻¹: dividing by the squared axis lengths
            // keeps normals square to stretched faces without a matrix inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 axes = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(axes, vec3(1e-8))));
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundColor, ambientColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(cameraPosition - world.xyz);
            float shine = max(dot(n, normalize(toEye - lightDirection)), 0.0);
            shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
            // Every lit colour leans a little towards the sky's horizon: each level's course takes its sky's hue.
            vec3 base = mix(colDiffuse.rgb, theme.rgb * dot(colDiffuse.rgb, vec3(0.333)) * 1.6, theme.a);
            fragUp = step(0.5, n.y);
            fragLit = vec4(base * (ambient + lightColor * diffuse) + lightColor * (shine * gloss * diffuse), colDiffuse.a);
            float far = distance(world.xyz, cameraPosition);
            float f = clamp((far - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            float below = clamp((heightFog.x - world.y) * heightFog.y, 0.0, 0.8);
            // Fog, and how much of a face's pattern shows: it fades out before it would shimmer in the distance.
            fragFog = vec2(max(f * f * (3.0 - 2.0 * f), below), clamp(1.6 - far * 0.012, 0.0, 1.0));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>How many shadow casters the surface shader darkens the scene under.</summary>
    public const int ShadowCasters = 2;

    /// <summary>A shadow weakens by this share of its depth per unit its caster stands above a surface, and is gone at its inverse.</summary>
    public const float ShadowFade = 0.015f;

    /// <summary>
    /// The surface shader; variants come from defines, since the software rasteriser pays for both sides of a branch
    /// and for every pixel of code a surface does not need: a box's border and pattern only on box faces, the
    /// shadow test only on what may lie in a shadow.
    /// </summary>
    public static string LitFragment(bool textured, bool glass, bool boxFaces, bool shadowed) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (glass ? "#define GLASS\n" : "")
        + (boxFaces && !textured ? "#define BOX_FACES\n" : "") + (shadowed ? "#define SHADOWED\n" : "")
        + "#define ShadowFade " + ShadowFade.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "\n"
        + "#define CASTERS " + ShadowCasters.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        flat in vec4 fragLit;
        flat in float fragUp;
        in vec2 fragFog;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 emission;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 edgeLight;
        uniform vec4 pattern;
        uniform vec3 patternShape;
        uniform vec4 casters[CASTERS];
        uniform vec2 shadowSlope;
        uniform float shadowDepth;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragLit;
        #ifdef TEXTURED
            c *= texture(texture0, fragTexCoord);
        #elif defined(BOX_FACES) || defined(GLASS)
            // A box face's coordinates run 0 to 1 across it: its border catches the light like a bevel.
            vec2 e = min(fragTexCoord, 1.0 - fragTexCoord);
            float edge = 1.0 - clamp(min(e.x, e.y) * 30.0, 0.0, 1.0);
        #ifdef BOX_FACES
            c.rgb += edgeLight * edge;
            // The pattern: a band between two measures from the face's middle (square, squared round, diamond),
            // on faces turned up only.
            vec2 q = abs(fragTexCoord - 0.5);
            float d = dot(vec3(max(q.x, q.y), dot(q, q), q.x + q.y), patternShape);
            float band = step(pattern.x, d) - step(pattern.y, d);
            c.rgb *= 1.0 - pattern.z * band * fragUp * fragFog.y;
        #endif
        #ifdef GLASS
            // A pane's frame is a rim more solid than its middle.
            c.a = max(c.a, edge * 0.8);
        #endif
        #endif
        #ifdef SHADOWED
            // Each caster is a ball whose shadow falls nearly straight down: the offset from it at its own height,
            // where the ray from this point towards the light passes, gives a soft disc that fades as the caster
            // rises, so its height reads from the shadow's depth.
            float shade = 0.0;
            for (int i = 0; i < CASTERS; i++)
            {
                vec3 d = casters[i].xyz - fragPosition;
                vec2 o = d.xz - shadowSlope * d.y;
                shade = max(shade, (1.0 - dot(o, o) * casters[i].w) * clamp(min(d.y, 1.0 - d.y * ShadowFade), 0.0, 1.0));
            }
            // Shaded from its clamped colour, so a shadow shows on an overbright white too.
            vec3 rgb = min(c.rgb, vec3(1.0)) * (1.0 - shadowDepth * shade) + emission;
        #else
            vec3 rgb = min(c.rgb, vec3(1.0)) + emission;
        #endif
        #ifdef GLASS
            // A sharp highlight and more reflection at grazing angles.
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(cameraPosition - fragPosition);
            vec3 h = normalize(toEye - lightDirection);
            float shine = abs(dot(n, h));
            shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
            rgb += lightColor * shine * 0.8;
            float rim = 1.0 - abs(dot(n, toEye));
            c.a = mix(c.a, 1.0, rim * rim * rim * 0.6);
        #endif
            finalColor = vec4(mix(rgb, fogColor, fragFog.x), c.a);
        }
        """;

    /// <summary>The sky dome: its vertices carry the panorama's coordinates, so each pixel is one texture lookup.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Just short of the far plane: the sky shows only where nothing else was drawn.
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// The kept sky: one triangle over the whole screen, just short of the far plane like the dome, each pixel
    /// fetched from the kept picture where it lies on the screen.
    /// </summary>
    public const string KeptSkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string KeptSkyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0);
        }
        """;

    /// <summary>Flat screen shapes: the vertex colour alone, with no texture to look up.</summary>
    public const string FlatVertex = """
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

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;
}
