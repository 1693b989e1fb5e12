namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// GLSL 330 sources. Colours arrive as they appear on screen (sRGB) and are lit in linear light; the sky
/// function is shared so distant fog fades into exactly the sky behind it.
/// </summary>
internal static class ShaderSource
{
    private const string SkyFunction = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 belowColor;

        vec3 skyColour(vec3 d)
        {
            vec3 c;
            if (d.y >= 0.0) c = mix(horizonColor, zenithColor, pow(d.y, 0.5));
            else c = mix(horizonColor, belowColor, pow(min(-d.y * 4.0, 1.0), 0.7));
            // Only the broad brightening towards the sun here; the disc and its halo are drawn round on the screen.
            float s = max(dot(d, sunDir), 0.0);
            return c + sunColor * pow(s, 6.0) * 0.16;
        }

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toDisplay(vec3 c) { return pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2)); }
        """;

    /// <summary>
    /// The fog's colour (the sky behind) and amount, and the surface colour in linear light, are worked out per
    /// vertex: they change slowly across a surface.
    /// </summary>
    public static readonly string LitVertex = Lit(instanced: false);

    /// <summary>The same for copies of a shared mesh drawn in one call, each with its own matrices and colour.</summary>
    public static readonly string LitVertexInstanced = Lit(instanced: true);

    private static string Lit(bool instanced) => """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 lightVP;
        uniform vec3 viewPos;
        uniform float fogStart;
        uniform float fogEnd;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;
        out vec4 fragFog;
        """ + (instanced ? InstanceInputs : SingleInputs) + SkyFunction + """

        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = NORMAL * vertexNormal;
            // Turned into linear light here, once a corner, rather than once a pixel.
            vec4 base = COLOUR * vertexColor;
            fragColor = vec4(toLinear(base.rgb), base.a);
            // The sun's projection is orthographic (w = 1), so the map coordinates interpolate exactly.
            fragShadow = (lightVP * world).xyz * 0.5 + 0.5;
            vec3 toView = viewPos - world.xyz;
            float dist = length(toView);
            float fog = fogEnd > 0.0 ? smoothstep(fogStart, fogEnd, dist) : 0.0;
            fragFog = vec4(fog > 0.0 ? skyColour(-toView / max(dist, 1e-4)) : vec3(0.0), fog);
            gl_Position = POSITION;
        }
        """;

    private const string SingleInputs = """

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #define MODEL matModel
        #define NORMAL mat3(matNormal)
        #define COLOUR colDiffuse
        #define POSITION (mvp * vec4(vertexPosition, 1.0))

        """;

    // Locations past raylib's own mesh attributes; they match InstanceBuffer's.
    private const string InstanceInputs = """

        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColour;
        uniform mat4 viewProj;
        #define MODEL instanceModel
        #define NORMAL instanceNormal
        #define COLOUR instanceColour
        #define POSITION (viewProj * world)

        """;

    /// <summary>
    /// The fragment program for one kind of surface, with or without sun shadows: the maths the others need is
    /// compiled out.
    /// </summary>
    public static string LitFragment(LitSurface kind, bool shadows) => "#version 330\n" + kind switch
    {
        LitSurface.Glossy => "#define LIT\n#define GLOSSY\n",
        LitSurface.Matte => "#define LIT\n",
        _ => "",
    } + (shadows ? "#define SHADOWS\n" : "") + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragShadow;
        in vec4 fragFog;
        uniform vec3 emission;
        uniform float specPower;
        uniform float specScale;
        uniform vec3 viewPos;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec4 shadowWindow;
        uniform sampler2DShadow shadowMap;
        out vec4 finalColor;
        """ + SkyFunction + """

        float sunVisibility(vec3 n)
        {
            vec3 p = fragShadow;
            // Where the view's square lies in the map, which may cover more.
            vec2 w = (p.xy - shadowWindow.xy) / shadowWindow.zw;
            if (w.x <= 0.0 || w.x >= 1.0 || w.y <= 0.0 || w.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, sunDir), 0.0, 1.0);
            float bias = 0.0006 + 0.0024 * slope;
            // Four taps on a rotated grid: soft edges at less than half the cost of a 3x3 filter.
            float z = p.z - bias;
            float lit = texture(shadowMap, vec3(p.xy + vec2(-0.5, -1.5) * shadowTexel, z));
            lit += texture(shadowMap, vec3(p.xy + vec2(1.5, -0.5) * shadowTexel, z));
            lit += texture(shadowMap, vec3(p.xy + vec2(0.5, 1.5) * shadowTexel, z));
            lit += texture(shadowMap, vec3(p.xy + vec2(-1.5, 0.5) * shadowTexel, z));
            lit *= 0.25;
            // Fade the shadow out near the edge of the map instead of cutting it off.
            vec2 edge = min(w, 1.0 - w);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        void main()
        {
            vec3 albedo = fragColor.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, sunDir), 0.0);
            float sun = 1.0;
        #ifdef SHADOWS
            if (ndl > 0.0) sun = 1.0 - shadowStrength * (1.0 - sunVisibility(n));
        #endif
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 colour = albedo * (ambient + sunColor * (ndl * sun)) + emission;
        #ifdef GLOSSY
            if (ndl > 0.0)
            {
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(sunDir + v);
                float highlight = pow(max(dot(n, h), 0.0), specPower) * specScale;
                colour += sunColor * (highlight * ndl * sun);
            }
        #endif
        #else
            vec3 colour = albedo + emission;
        #endif
            // No early way out deep in the fog: both sides of a branch are paid for on the software rasteriser.
            colour = mix(colour, fragFog.rgb, fragFog.a);
            finalColor = vec4(toDisplay(colour), fragColor.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Shadow casters that are copies of a shared mesh, drawn in one call.</summary>
    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// A triangle given in clip space, placed on the far plane so nearer surfaces hide it. Points on the far plane
    /// move linearly across the screen, so the view ray is worked out at the corners and interpolated exactly.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        uniform vec3 viewPos;
        out vec3 viewRay;
        void main()
        {
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            viewRay = far.xyz / far.w - viewPos;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>Each pixel looks up the sky along its view ray.</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 viewRay;
        // Centre x, y in render pixels and radius in pixels; a radius of 0: the sun is behind the camera.
        uniform vec3 sunDisc;
        out vec4 finalColor;
        """ + SkyFunction + """

        void main()
        {
            vec3 d = normalize(viewRay);
            vec3 c = skyColour(d);
            float px = length(gl_FragCoord.xy - sunDisc.xy);
            // Past 64 radii the glow adds less than a hundred-thousandth: those pixels skip it.
            if (sunDisc.z > 0.0 && px < sunDisc.z * 64.0)
            {
                float r = px / sunDisc.z;
                c += sunColor * (0.16 * exp(-r * r / 20.0) + 0.07 * exp(-r / 7.0));
                // A pixel and a half of soft edge, whatever the disc's size.
                c += sunColor * clamp((sunDisc.z - px) / 1.5 + 0.5, 0.0, 1.0) * 2.6;
            }
            finalColor = vec4(toDisplay(c), 1.0);
        }
        """;
}
