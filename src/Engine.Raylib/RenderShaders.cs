/*
 * Supplies the GLSL source that SceneRenderer compiles into its two programs. Meshes go through
 * the lit pair, where each fragment is dissolved, lit or left flat, given emission and then
 * fogged, in that order. Trails, lines and other quad batches go through the strip pair, which
 * only tints a texture and fogs it. The uniform names are a contract with SceneRenderer.Locations,
 * which looks them up by string, so a rename has to be made on both sides. The fog formulas exist
 * in both fragment shaders and have to change together, or meshes and strips would fade
 * differently at one distance.
 */
namespace Engine.RaylibBackend;

/// <summary>The GLSL of the scene renderer: a lit surface shader (lights, fog, metal, dissolve) and an unlit strip shader (fog).</summary>
internal static class RenderShaders
{
    /// <summary>
    /// The normal is transformed with w = 0 so that translation cannot bend it, while the position
    /// uses w = 1. uST scales the texture coordinates by xy and then shifts them by zw: with (2, 2,
    /// 0.5, 0), u = 0.25 becomes 1.0. localPosition passes through untransformed so that the
    /// dissolve noise sticks to the mesh instead of swimming as the object moves.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 localPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uST.xy + uST.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            localPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Dissolve compares noise in 0 to 1 with dissolve * 1.05, so a value of 1 removes every
    /// fragment. At 0.5 the cut is 0.525: noise of 0.5 is discarded, and 0.555 survives with an
    /// edge glow of 0.5. Shadowing averages nine depth tests, and points outside the map count as
    /// lit. Point lights fade with the square of 1 - d / range, so half the range gives 0.25.
    /// Linear fog from 10 to 50 is 0.5 at distance 30. The light arrays hold 4 entries, which
    /// RenderFrame.MaxPointLights has to match.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 localPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform vec3 pointDir[4];
        uniform float pointSpotCos[4];
        uniform vec3 emission;
        uniform float dissolve;
        uniform vec3 dissolveEdge;
        uniform float metallic;
        uniform int unlit;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform int fogOn;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int shadowOn;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        out vec4 finalColor;

        float lightVisible(vec3 N, vec3 L)
        {
            if (shadowOn == 0) return 1.0;
            vec4 lp = lightVP * vec4(fragPosition, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0015 * (1.0 - dot(N, L)), 0.0004);
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * texel).r;
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            }

            return lit / 9.0;
        }

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        float fogFactor(float d)
        {
            if (fogOn == 0) return 0.0;
            if (fogMode == 0) return clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            if (fogMode == 1) return 1.0 - exp(-fogParams.x * d);
            float k = fogParams.x * d;
            return 1.0 - exp(-k * k);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float edge = 0.0;
            if (dissolve > 0.0)
            {
                float n = noise(localPosition * 5.0) * 0.7 + noise(localPosition * 15.0) * 0.3;
                float cut = dissolve * 1.05;
                if (n < cut) discard;
                edge = 1.0 - smoothstep(0.0, 0.06, n - cut);
            }

            vec3 color;
            if (unlit == 1)
            {
                color = albedo.rgb;
            }
            else
            {
                vec3 N = normalize(fragNormal);
                vec3 V = normalize(viewPos - fragPosition);
                vec3 L = normalize(-lightDir);
                float shininess = mix(16.0, 128.0, metallic);
                float specK = mix(0.12, 1.0, metallic);
                vec3 specTint = mix(vec3(1.0), albedo.rgb, metallic);
                vec3 base = albedo.rgb * (1.0 - 0.5 * metallic);
                float visible = lightVisible(N, L);
                vec3 diffuse = ambient + lightColor * max(dot(N, L), 0.0) * visible;
                vec3 spec = lightColor * pow(max(dot(N, normalize(L + V)), 0.0), shininess) * specK * visible;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPos[i] - fragPosition;
                    float d = length(toLight);
                    vec3 Lp = toLight / max(d, 0.0001);
                    float att = clamp(1.0 - d / max(pointRange[i], 0.0001), 0.0, 1.0);
                    att *= att;
                    if (pointSpotCos[i] > -1.0)
                    {
                        att *= smoothstep(pointSpotCos[i], mix(pointSpotCos[i], 1.0, 0.25), dot(-Lp, normalize(pointDir[i])));
                    }

                    diffuse += pointColor[i] * max(dot(N, Lp), 0.0) * att;
                    spec += pointColor[i] * pow(max(dot(N, normalize(Lp + V)), 0.0), shininess) * specK * att;
                }

                vec3 R = reflect(-V, N);
                vec3 env = mix(skyHorizon, skyTop, clamp(R.y, 0.0, 1.0));
                color = base * diffuse + spec * specTint + env * albedo.rgb * metallic * 0.7;
            }

            color += emission + dissolveEdge * edge * 2.0;
            color = mix(color, fogColor, fogFactor(length(viewPos - fragPosition)));
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// There is no model matrix here: the vertices arrive already in world space, so vertexPosition
    /// is handed on unchanged as the point from which the fog distance is measured. Geometry given
    /// in local space would land in the right place only if its local and world space were the
    /// same.
    /// </summary>
    public const string StripVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fragments with alpha of 0.003 or less are dropped before any fog work; one 8-bit step, 1/255
    /// or about 0.0039, is still kept. Fog changes only the colour and leaves alpha alone, so a
    /// faint strip stays faint in thick fog. Mode 0 is linear between fogParams.y and fogParams.z,
    /// mode 1 is exponential with density fogParams.x, and other values give the squared
    /// exponential. The 0.0001 floor keeps the linear case from dividing by zero when start and end
    /// are equal.
    /// </summary>
    public const string StripFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a <= 0.003) discard;
            float d = length(viewPos - fragPosition);
            float f = 0.0;
            if (fogOn == 1)
            {
                if (fogMode == 0) f = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogMode == 1) f = 1.0 - exp(-fogParams.x * d);
                else f = 1.0 - exp(-(fogParams.x * d) * (fogParams.x * d));
            }

            finalColor = vec4(mix(c.rgb, fogColor, f), c.a);
        }
        """;
}
