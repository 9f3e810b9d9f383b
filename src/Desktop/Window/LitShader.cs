using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The one lit shader every mesh is drawn with: `_Color` times `_MainTex`, tinted by the camouflage set
/// (`_CamoBlackTint`, `_CamoRedTint`, `_CamoGreenTint`, `_CamoBlueTint` picked by the black, red, green
/// and blue areas of the mask `_DetailTex1`), lit by an ambient term and up to four lights, two-sided.
/// The mask is bound through the metalness map slot, which Raylib binds for every draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MAX_LIGHTS = 4;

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

    public const string FRAGMENT = """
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
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 m = texture(camoMask, fragTexCoord).rgb;
            float k = clamp(1.0 - (m.r + m.g + m.b), 0.0, 1.0);
            float total = max(m.r + m.g + m.b + k, 0.0001);
            vec4 tint = (camoBlack * k + camoRed * m.r + camoGreen * m.g + camoBlue * m.b) / total;
            vec4 albedo = base * tint;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            vec3 lit = ambient;
            vec3 spec = vec3(0.0);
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
                    spec += lightColor[i].rgb * pow(max(dot(n, h), 0.0), 32.0) * 0.2 * att;
                }
            }
            finalColor = vec4(albedo.rgb * lit + spec, albedo.a);
        }
        """;

    public Shader Shader;
    public readonly int LocCamoBlack, LocCamoRed, LocCamoGreen, LocCamoBlue, LocViewPos, LocAmbient, LocLightCount, LocLightVector, LocLightColor;

    private LitShader(Shader shader)
    {
        Shader = shader;
        LocCamoBlack = Raylib.GetShaderLocation(shader, "camoBlack");
        LocCamoRed = Raylib.GetShaderLocation(shader, "camoRed");
        LocCamoGreen = Raylib.GetShaderLocation(shader, "camoGreen");
        LocCamoBlue = Raylib.GetShaderLocation(shader, "camoBlue");
        LocViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        LocAmbient = Raylib.GetShaderLocation(shader, "ambient");
        LocLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        LocLightVector = Raylib.GetShaderLocation(shader, "lightVector");
        LocLightColor = Raylib.GetShaderLocation(shader, "lightColor");
    }

    /// <summary>
    /// Compiles the shader. The fragment source can be replaced for shader work through the
    /// RIFLEWORKS_FRAGMENT_SHADER file; a compile failure is a start-up error quoting the compiler.
    /// </summary>
    public static unsafe LitShader Load()
    {
        var fragment = FRAGMENT;
        var overridePath = Environment.GetEnvironmentVariable("RIFLEWORKS_FRAGMENT_SHADER");
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (!File.Exists(overridePath)) throw new StartupException($"Cannot start: the fragment shader file {overridePath} (RIFLEWORKS_FRAGMENT_SHADER) does not exist.");
            fragment = File.ReadAllText(overridePath);
        }
        RaylibLog.TakeRecent();
        var shader = Raylib.LoadShaderFromMemory(VERTEX, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            var log = RaylibLog.TakeRecent().Where(l => l.Contains("SHADER", StringComparison.Ordinal) || l.Contains("error", StringComparison.OrdinalIgnoreCase)).ToList();
            throw new StartupException("Cannot start: the lit shader failed to compile." + Environment.NewLine +
                (log.Count > 0 ? string.Join(Environment.NewLine, log) : "(the compiler gave no log)"));
        }
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "camoMask");
        return new LitShader(shader);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
