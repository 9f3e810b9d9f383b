using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The one lit shader every mesh is drawn with, in the two quality presets. Both take the albedo the same
/// way: `_Color` times `_MainTex`, tinted by the camouflage set (`_CamoBlackTint`, `_CamoRedTint`,
/// `_CamoGreenTint`, `_CamoBlueTint` picked by the black, red, green and blue areas of the mask
/// `_DetailTex1`), two-sided. The low preset lights it with an ambient term and up to four lights and a
/// fixed highlight, as the game always has; the high one shades it physically (see <see cref="FRAGMENT_HIGH"/>).
/// The mask is bound through the metalness map slot and the shadow map through the roughness slot, which
/// Raylib binds for every draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MAX_LIGHTS = 4;

    /// <summary>
    /// The surface colour both presets start from: the texture times the material colour, times the four
    /// camouflage tints mixed by the mask (red, green and blue areas take their tints, the rest black's).
    /// </summary>
    private const string CAMOUFLAGED = """
        vec4 camouflaged(vec2 uv)
        {
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 m = texture(camoMask, uv).rgb;
            float k = clamp(1.0 - (m.r + m.g + m.b), 0.0, 1.0);
            float total = max(m.r + m.g + m.b + k, 0.0001);
            vec4 tint = (camoBlack * k + camoRed * m.r + camoGreen * m.g + camoBlue * m.b) / total;
            return base * tint;
        }
        """;

    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FRAGMENT = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D camoMask;
        uniform vec4 colDiffuse;
        uniform vec4 camoBlack;
        uniform vec4 camoRed;
        uniform vec4 camoGreen;
        uniform vec4 camoBlue;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightVector[4];
        uniform vec4 lightColor[4];
        // How strongly the surface glows in its own colour (a light fitting), on top of the light it takes.
        uniform float emission;
        out vec4 finalColor;
        {{CAMOUFLAGED}}
        void main()
        {
            vec4 albedo = camouflaged(fragTexCoord);
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            vec3 lit = ambient;
            vec3 specular = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float att = 1.0;
                if (lightVector[i].w == 0.0) l = normalize(-lightVector[i].xyz);
                else
                {
                    vec3 d = lightVector[i].xyz - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    att = clamp(1.0 - dist / max(lightColor[i].a, 0.0001), 0.0, 1.0);
                    att *= att;
                }
                float nd = max(dot(n, l), 0.0);
                lit += lightColor[i].rgb * nd * att;
                if (nd > 0.0)
                {
                    vec3 h = normalize(l + v);
                    specular += lightColor[i].rgb * pow(max(dot(n, h), 0.0), 32.0) * 0.2 * att;
                }
            }
            finalColor = vec4(albedo.rgb * (lit + emission) + specular, albedo.a);
        }
        """;

    /// <summary>
    /// The high preset's vertex stage: today's, plus the position in the key light's shadow map.
    /// </summary>
    public const string VERTEX_HIGH = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShadow = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// What both of the high preset's programs share: the inputs, the studio, the shadow lookup, the
    /// camouflage and the finish (tone map, vignette, gamma). A software renderer runs every branch of a
    /// shader for every pixel, so the backdrop and the rifle each get a program of their own (see
    /// <see cref="FRAGMENT_HIGH"/> and <see cref="FRAGMENT_BACKDROP"/>) instead of one that branches.
    /// </summary>
    private const string HIGH_COMMON = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D camoMask;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 camoBlack;
        uniform vec4 camoRed;
        uniform vec4 camoGreen;
        uniform vec4 camoBlue;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        // The lights, the key light first; LIGHTS, the program's own count, is defined in front of the source.
        uniform vec4 lightVector[4];
        uniform vec4 lightColor[4];
        // x roughness, y metalness, z opacity, w 1 on surfaces that take the contact shadow (floor, stand).
        uniform vec4 surface;
        // x 1 when the first light casts a shadow map, y its texel size, z depth bias, w 1 for environment reflections.
        uniform vec4 shadowInfo;
        // How far the shadow's taps reach, in texels.
        uniform float shadowSoftness;
        // Contact shadow: centre (xz) and floor height (y) and strength (w); radii in contactSize.
        uniform vec4 contact;
        uniform vec2 contactSize;
        uniform vec2 contactAxis;
        // Studio colours: backdrop top, backdrop bottom and floor (linear); vignette strength in vignette.x, screen size in zw.
        uniform vec3 studioTop;
        uniform vec3 studioBottom;
        uniform vec3 studioFloor;
        uniform vec4 vignette;
        // The soft boxes' strength: x the one overhead, y the side, rim and fill boxes (1 in a studio).
        uniform vec2 softBoxes;
        // How strongly the surface glows in its own colour (a light fitting), on top of the light it takes.
        uniform float emission;
        out vec4 finalColor;

        const float PI = 3.14159265;
        // How bright the studio around the rifle is against the scene's ambient colour: a lit room with a
        // pale backdrop throws back enough that no face of the rifle goes black.
        const float STUDIO_GAIN = 4.0;
        // The linear light a glowing surface of strength 1 gives: what the tone map needs to show its colour.
        const float EMISSION_GAIN = 2.2;

        // The screen's curve taken as a gamma of 2: close to sRGB, and a square and a root are cheap.
        vec3 toLinear(vec3 c) { return c * c; }

        // One soft box: a spherical Gaussian of sharpness s and brightness a, widened by the lobe of roughness r.
        vec3 box(vec3 d, vec3 axis, float s, vec3 a, float r)
        {
            float lobe = 2.0 / max(r * r * r * r, 0.0008);
            float sharp = s * lobe / (s + lobe);
            return a * (sharp / s) * exp(sharp * (dot(d, axis) - 1.0));
        }

        vec3 studio(vec3 d, float r)
        {
            float up = d.y;
            float soft = mix(0.15, 0.9, r);
            vec3 back = mix(studioBottom, studioTop, smoothstep(-soft * 0.3, 0.35 + soft * 0.4, up));
            vec3 env = mix(studioFloor, back, smoothstep(-0.25 - soft * 0.4, 0.05 + soft * 0.2, up));
            env += softBoxes.x * box(d, normalize(vec3(0.25, 0.95, 0.2)), 14.0, vec3(3.2, 3.1, 2.9), r);
            env += softBoxes.y * (box(d, normalize(vec3(-0.95, 0.3, -0.1)), 9.0, vec3(1.6, 1.65, 1.75), r)
                + box(d, normalize(vec3(0.85, 0.35, 0.4)), 6.0, vec3(0.7, 0.68, 0.64), r)
                // A broad fill card behind the camera, as a product photographer sets one.
                + box(d, normalize(vec3(0.1, 0.25, -1.0)), 2.5, vec3(0.9, 0.9, 0.92), r));
            return env;
        }

        {{CAMOUFLAGED}}

        vec3 studioAverage() { return (studioTop + studioBottom + studioFloor) / 3.0 + vec3(0.30); }

        // The key light's shadow: two taps of the card's filtered depth compare (each one a smooth 2x2
        // test) either side of the point, the pair turned a quarter between neighbouring pixels, which
        // trades banding for a fine grain. Taps are what a software renderer pays for, so two it is.
        float shadowAt(vec3 n, vec3 l)
        {
            if (shadowInfo.x < 0.5) return 1.0;
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - shadowInfo.z * (1.0 + 3.0 * (1.0 - clamp(dot(n, l), 0.0, 1.0)));
            float odd = mod(floor(gl_FragCoord.x) + floor(gl_FragCoord.y), 2.0);
            vec2 a = mix(vec2(1.0, 0.35), vec2(-0.35, 1.0), odd) * shadowSoftness * shadowInfo.y;
            return 0.5 * (texture(shadowMap, vec3(p.xy + a, z)) + texture(shadowMap, vec3(p.xy - a, z)));
        }

        vec2 envBrdf(float nv, float r)
        {
            // A closed-form fit of the split-sum lookup for GGX.
            vec4 c0 = vec4(-1.0, -0.0275, -0.572, 0.022);
            vec4 c1 = vec4(1.0, 0.0425, 1.04, -0.04);
            vec4 q = r * c0 + c1;
            float a004 = min(q.x * q.x, exp2(-9.28 * nv)) * q.x + q.y;
            return vec2(-1.04, 1.04) * a004 + q.zw;
        }

        // Filmic tone map (a fitted curve), then the vignette and the screen's gamma.
        vec3 finish(vec3 color)
        {
            vec3 x = color * 0.9;
            vec3 mapped = clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
            if (vignette.x > 0.0)
            {
                vec2 uv = gl_FragCoord.xy / max(vignette.zw, vec2(1.0)) - 0.5;
                mapped *= 1.0 - vignette.x * smoothstep(0.25, 0.8, dot(uv, uv) * 1.6);
            }
            return sqrt(mapped);
        }
        """;

    /// <summary>
    /// The high preset: the same albedo and camouflage as the low one, shaded physically in linear light.
    /// Direct light is GGX with a height-correlated Smith term and Schlick's Fresnel, energy-conserving
    /// (diffuse takes what the specular leaves, metals have none). The studio around the rifle is a function
    /// of direction (soft boxes above and to the side, a gradient backdrop, a darker floor), each soft box a
    /// spherical Gaussian so blurring it by roughness stays in closed form; on the low reflection setting it
    /// is its average colour. The key light is shadowed through a filtered shadow map, the floor darkened
    /// under the rifle by a contact shadow (see <see cref="FRAGMENT_BACKDROP"/>). A filmic tone map, a vignette
    /// and gamma close it.
    /// </summary>
    public const string FRAGMENT_HIGH = $$"""
        {{HIGH_COMMON}}
        void main()
        {
            vec4 srgb = camouflaged(fragTexCoord);
            vec3 albedo = toLinear(srgb.rgb);
            float rough = clamp(surface.x, 0.04, 1.0);
            float metal = clamp(surface.y, 0.0, 1.0);
            float a = rough * rough;
            float a2 = a * a;

            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            float nv = max(dot(n, v), 0.0001);
            vec3 f0 = mix(vec3(0.04), albedo, metal);
            vec3 diffuseColor = albedo * (1.0 - metal);

            // The loop runs to the program's own light count (see LitShader.ForLights), so it unrolls with
            // every light's uniforms read directly: a loop to a count set per frame read them lane by lane.
            // A software renderer runs both sides of a branch for every pixel, so a light that falls on the
            // back of the surface is not skipped but weighed by zero, and a directional light and a point
            // light share one path. The key light's shadow is looked up once, before the loop.
            // (The key light of a shadowed frame is directional, its vector already of unit length.)
            float keyShadow = LIGHTS > 0 ? shadowAt(n, -lightVector[0].xyz) : 1.0;
            vec3 direct = vec3(0.0);
            float k2 = 1.0 - a2;
            float gvs = sqrt(nv * nv * k2 + a2);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec4 lv = lightVector[i];
                vec3 d = lv.w == 0.0 ? -lv.xyz : lv.xyz - fragPosition;
                float d2 = max(dot(d, d), 1e-8);
                float inv = inversesqrt(d2);
                vec3 l = d * inv;
                float fall = clamp(1.0 - d2 * inv / max(lightColor[i].a, 0.0001), 0.0, 1.0);
                float att = (lv.w == 0.0 ? 1.0 : fall * fall) * (i == 0 ? keyShadow : 1.0);
                float nl = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float nh = max(dot(n, h), 0.0);
                float vh = max(dot(v, h), 0.0);
                float dd = nh * nh * (a2 - 1.0) + 1.0;
                // GGX times the height-correlated Smith term in one division:
                // a2 / (pi dd^2) * 0.5 / (gv + gl), the pi cancelled against the light's below.
                float gl = nv * sqrt(nl * nl * k2 + a2);
                float DV = a2 * 0.5 / (dd * dd * max(nl * gvs + gl, 0.0001));
                float c = 1.0 - vh;
                float c2 = c * c;
                vec3 F = f0 + (1.0 - f0) * (c2 * c2 * c);
                vec3 radiance = lightColor[i].rgb * att;
                // Lights are given so that intensity 1 shows a white matte surface at its albedo: the pi of
                // the Lambert term is folded into the light, and the specular lobe gets the same factor.
                direct += ((vec3(1.0) - F) * diffuseColor + DV * F) * radiance * nl;
            }

            vec3 r = reflect(-v, n);
            vec2 ab = envBrdf(nv, rough);
            vec3 specColor = f0 * ab.x + ab.y;
            vec3 amb = toLinear(ambient) * STUDIO_GAIN;
            vec3 irradiance = (shadowInfo.w > 0.5 ? studio(n, 1.0) : studioAverage()) * amb;
            vec3 reflected = (shadowInfo.w > 0.5 ? studio(r, rough) : studioAverage()) * amb;
            vec3 color = direct + irradiance * diffuseColor * (1.0 - specColor) + reflected * specColor;
            // A glowing surface shows its own colour through the tone map at about full strength.
            color += albedo * emission * EMISSION_GAIN;

            float opacity = clamp(surface.z, 0.0, 1.0) * srgb.a;
            float alpha = opacity;
            if (opacity < 0.999)
            {
                // See-through glass: the body fades with the opacity, its reflection stays.
                vec3 refl = reflected * specColor;
                float lum = clamp(dot(refl, vec3(0.3, 0.5, 0.2)), 0.0, 1.0);
                alpha = clamp(opacity + lum * (1.0 - opacity), 0.0, 1.0);
                color = (color * opacity + refl * (1.0 - opacity)) / max(alpha, 0.001);
            }

            finalColor = vec4(finish(color), alpha);
        }
        """;

    /// <summary>
    /// The high preset's backdrop (the surfaces marked as the studio's floor): matte, lit by the studio's
    /// gradient and the lights (Lambert), the key light shadowed, the floor darkened right under the rifle.
    /// </summary>
    public const string FRAGMENT_BACKDROP = $$"""
        {{HIGH_COMMON}}
        void main()
        {
            vec3 albedo = toLinear(camouflaged(fragTexCoord).rgb);
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            float keyShadow = LIGHTS > 0 ? shadowAt(n, -lightVector[0].xyz) : 1.0;
            vec3 lit = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++)
            {
                // A light left unused (black, no direction) adds nothing rather than an undefined direction.
                vec3 d = lightVector[i].w == 0.0 ? -lightVector[i].xyz : lightVector[i].xyz - fragPosition;
                vec3 l = d * inversesqrt(max(dot(d, d), 1e-8));
                lit += lightColor[i].rgb * max(dot(n, l), 0.0) * (i == 0 ? keyShadow : 1.0);
            }
            vec3 sky = mix(studioFloor, mix(studioBottom, studioTop, clamp(n.y * 0.5 + 0.5, 0.0, 1.0)), clamp(n.y + 0.6, 0.0, 1.0));
            vec2 d = fragPosition.xz - contact.xz;
            vec2 q = vec2(dot(d, contactAxis), dot(d, vec2(-contactAxis.y, contactAxis.x))) / max(contactSize, vec2(0.001));
            float h = max(fragPosition.y - contact.y, 0.0);
            float ao = 1.0 - contact.w * exp(-dot(q, q) * 2.2 - h * 6.0);
            vec3 color = (lit + (sky + vec3(0.45)) * toLinear(ambient) * STUDIO_GAIN * 0.6) * albedo * ao;
            finalColor = vec4(finish(color), 1.0);
        }
        """;

    /// <summary>The shadow pass: depth only, so its fragment stage is empty.</summary>
    public const string DEPTH_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DEPTH_FRAGMENT = """
        #version 330
        void main() { }
        """;

    public Shader Shader;
    public readonly bool High;
    /// <summary>The high preset's program for the studio's backdrop (null on low, where one program draws all).</summary>
    public readonly LitShader? Backdrop;
    /// <summary>On high, the number of lights the program is made for (unused ones are black: they add nothing).</summary>
    public readonly int Lights;
    public readonly int LocCamoBlack, LocCamoRed, LocCamoGreen, LocCamoBlue, LocViewPos, LocAmbient, LocLightCount, LocLightVector, LocLightColor;
    public readonly int LocSurface, LocShadowInfo, LocShadowSoftness, LocLightViewProj, LocContact, LocContactSize, LocContactAxis, LocStudioTop, LocStudioBottom, LocStudioFloor, LocVignette;
    public readonly int LocSoftBoxes, LocEmission;
    /// <summary>On the high preset's start-up program (made for <see cref="MAX_LIGHTS"/>): its copies for fewer lights, made when first asked for.</summary>
    private readonly LitShader?[]? _forLights;
    private readonly string? _fragment;
    private bool _variantFailed;

    private LitShader(Shader shader, bool high, LitShader? backdrop = null, int lights = MAX_LIGHTS, string? fragment = null)
    {
        Shader = shader;
        High = high;
        Backdrop = backdrop;
        Lights = lights;
        _fragment = fragment;
        if (fragment is not null) _forLights = new LitShader?[MAX_LIGHTS];
        LocCamoBlack = Raylib.GetShaderLocation(shader, "camoBlack");
        LocCamoRed = Raylib.GetShaderLocation(shader, "camoRed");
        LocCamoGreen = Raylib.GetShaderLocation(shader, "camoGreen");
        LocCamoBlue = Raylib.GetShaderLocation(shader, "camoBlue");
        LocViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        LocAmbient = Raylib.GetShaderLocation(shader, "ambient");
        LocLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        LocLightVector = Raylib.GetShaderLocation(shader, "lightVector");
        LocLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        LocSurface = Raylib.GetShaderLocation(shader, "surface");
        LocShadowInfo = Raylib.GetShaderLocation(shader, "shadowInfo");
        LocShadowSoftness = Raylib.GetShaderLocation(shader, "shadowSoftness");
        LocLightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj");
        LocContact = Raylib.GetShaderLocation(shader, "contact");
        LocContactSize = Raylib.GetShaderLocation(shader, "contactSize");
        LocContactAxis = Raylib.GetShaderLocation(shader, "contactAxis");
        LocStudioTop = Raylib.GetShaderLocation(shader, "studioTop");
        LocStudioBottom = Raylib.GetShaderLocation(shader, "studioBottom");
        LocStudioFloor = Raylib.GetShaderLocation(shader, "studioFloor");
        LocVignette = Raylib.GetShaderLocation(shader, "vignette");
        LocSoftBoxes = Raylib.GetShaderLocation(shader, "softBoxes");
        LocEmission = Raylib.GetShaderLocation(shader, "emission");
    }

    /// <summary>
    /// Compiles the shader of one quality preset (on high, with its backdrop's program, both made for
    /// <see cref="MAX_LIGHTS"/> lights; see <see cref="ForLights"/>). The fragment source can be replaced
    /// for shader work through the RIFLEWORKS_FRAGMENT_SHADER file (the rifle's program on high, which
    /// then finds LIGHTS defined); a compile failure is a start-up error quoting the compiler.
    /// </summary>
    public static LitShader Load(bool high = false)
    {
        var fragment = high ? FRAGMENT_HIGH : FRAGMENT;
        var overridePath = Environment.GetEnvironmentVariable("RIFLEWORKS_FRAGMENT_SHADER");
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (!File.Exists(overridePath)) throw new StartupException($"Cannot start: the fragment shader file {overridePath} (RIFLEWORKS_FRAGMENT_SHADER) does not exist.");
            fragment = File.ReadAllText(overridePath);
        }
        if (!high)
        {
            var low = Compile(VERTEX, fragment, "the lit shader");
            SetMapSlot(ref low, MaterialMapIndex.Metalness, "camoMask");
            return new LitShader(low, false);
        }
        var (shader, backdrop) = CompileHigh(fragment, MAX_LIGHTS);
        return new LitShader(shader, true, new LitShader(backdrop, true, lights: MAX_LIGHTS), MAX_LIGHTS, fragment);
    }

    /// <summary>
    /// The high preset's programs (the rifle's and the backdrop's) made for <paramref name="count"/>
    /// lights: each light's work runs for every pixel, so a program with room for four costs a scene of
    /// three a quarter more. Asked of the start-up program, made once per count and kept; a copy that
    /// fails to compile (its source is the start-up program's but for the count) is said once through
    /// <paramref name="warn"/> and the start-up program, right for any count, draws instead.
    /// </summary>
    public LitShader ForLights(int count, Action<string> warn)
    {
        if (_forLights is null || _fragment is null || count >= MAX_LIGHTS || count < 0 || _variantFailed) return this;
        if (_forLights[count] is { } made) return made;
        try
        {
            var (shader, backdrop) = CompileHigh(_fragment, count);
            return _forLights[count] = new LitShader(shader, true, new LitShader(backdrop, true, lights: count), count);
        }
        catch (StartupException e)
        {
            _variantFailed = true;
            warn($"The high quality shader for {count} lights could not be made; the one for {MAX_LIGHTS} draws instead. {e.Message}");
            return this;
        }
    }

    private static (Shader Rifle, Shader Backdrop) CompileHigh(string fragment, int lights)
    {
        var shader = Compile(VERTEX_HIGH, WithLights(fragment, lights), "the lit shader");
        SetMapSlot(ref shader, MaterialMapIndex.Metalness, "camoMask");
        SetMapSlot(ref shader, MaterialMapIndex.Roughness, "shadowMap");
        Shader backdrop;
        try { backdrop = Compile(VERTEX_HIGH, WithLights(FRAGMENT_BACKDROP, lights), "the backdrop shader"); }
        catch { Raylib.UnloadShader(shader); throw; }
        SetMapSlot(ref backdrop, MaterialMapIndex.Metalness, "camoMask");
        SetMapSlot(ref backdrop, MaterialMapIndex.Roughness, "shadowMap");
        return (shader, backdrop);
    }

    /// <summary>The source with LIGHTS defined right after its version line (which must come first).</summary>
    private static string WithLights(string fragment, int lights)
    {
        var define = $"#define LIGHTS {lights}\n";
        if (!fragment.StartsWith("#version", StringComparison.Ordinal)) return define + fragment;
        var end = fragment.IndexOf('\n');
        return end < 0 ? fragment + "\n" + define : fragment[..(end + 1)] + define + fragment[(end + 1)..];
    }

    /// <summary>The depth-only shader of the shadow pass.</summary>
    public static Shader LoadDepth() => Compile(DEPTH_VERTEX, DEPTH_FRAGMENT, "the shadow shader");

    private static Shader Compile(string vertex, string fragment, string what)
    {
        RaylibLog.TakeRecent();
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            var log = RaylibLog.TakeRecent().Where(l => l.Contains("SHADER", StringComparison.Ordinal) || l.Contains("error", StringComparison.OrdinalIgnoreCase)).ToList();
            throw new StartupException($"Cannot start: {what} failed to compile." + Environment.NewLine +
                (log.Count > 0 ? string.Join(Environment.NewLine, log) : "(the compiler gave no log)"));
        }
        return shader;
    }

    /// <summary>
    /// Points a predefined map slot at one of our samplers: Raylib binds the textures of those slots for
    /// every draw, but not samplers it does not know.
    /// </summary>
    private static unsafe void SetMapSlot(ref Shader shader, MaterialMapIndex slot, string sampler) =>
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + (int)slot] = Raylib.GetShaderLocation(shader, sampler);

    public void Dispose()
    {
        if (_forLights is not null)
            foreach (var v in _forLights) v?.Dispose();
        Backdrop?.Dispose();
        Raylib.UnloadShader(Shader);
    }
}
