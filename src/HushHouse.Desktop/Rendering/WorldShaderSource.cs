/*
 * Holds the GLSL text of three shader stages as constants. The vertex stage places each vertex and
 * chooses its texture coordinates, and the fragment stage reads those results through inputs of
 * the same names, so an output renamed in one must be renamed in the other. The fragment stage
 * adds ambient, baked and per-pixel light, then emission, exposure and fog. The finishing stage
 * works afterwards on the finished picture, bound as its texture. The two light limits are written
 * again as defines inside the fragment text, so a new value has to go into both places, or the
 * uploaded arrays and the shader's arrays differ in size.
 */
namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The world's lighting shader: per-pixel point lights (each with an optional box it is kept inside),
/// a dim ambient that is a little stronger from above, a soft highlight on smooth surfaces, emission,
/// exponential or linear fog. The picture is finished by one pass over the window: the stretch of the
/// lower-resolution picture, the vignette and a touch of noise against banding in the dark.
/// </summary>
internal static class WorldShaderSource
{
    /// <summary>Lights uploaded per view (the ones that matter most for it).</summary>
    public const int MaxFrameLights = 24;

    /// <summary>Lights one draw uses, picked from those of the view.</summary>
    public const int MaxLights = 12;

    /// <summary>
    /// When worldTile.w is above zero, the mesh's own coordinates are replaced by the scaled
    /// object-space position, projected along the normal's largest component; x wins ties, then y.
    /// With normal (0, 1, 0), vertex (2, 0, -3), scale 1 and w 0.5, the coordinates are (2, 3) *
    /// 0.5 = (1, 1.5), before texTransform repeats and shifts them. The model matrix takes no part
    /// in this, so the pattern stays fixed to an object that moves. The normal is multiplied with a
    /// fourth component of 0, which keeps any translation out of it. The layer is passed flat
    /// because a blend between layer numbers would pick a wrong one.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;   // where in the light map; negative: no baked light here
        in vec4 vertexTangent; // x: the texture layer of merged geometry drawn from the texture array

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform; // xy repeats, zw offset
        uniform vec4 worldTile;    // xyz object scale, w 1/tile; w = 0 keeps the mesh's own uvs

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragLightUv;
        flat out float fragLayer;

        void main()
        {
            vec2 uv = vertexTexCoord;
            if (worldTile.w > 0.0)
            {
                // Lay the texture on in metres along the face's main axis (z is mirrored on this side).
                vec3 p = vertexPosition * worldTile.xyz;
                vec3 a = abs(vertexNormal);
                if (a.x >= a.y && a.x >= a.z) uv = vec2(vertexNormal.x >= 0.0 ? -p.z : p.z, p.y);
                else if (a.y >= a.z) uv = vec2(vertexNormal.y >= 0.0 ? p.x : -p.x, -p.z);
                else uv = vec2(vertexNormal.z >= 0.0 ? p.x : -p.x, p.y);
                uv *= worldTile.w;
            }
            fragTexCoord = uv * texTransform.xy + texTransform.zw;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragLightUv = vertexTexCoord2;
            fragLayer = vertexTangent.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Baked pixels loop over only the first liveCount entries of lightIndex, so unbaked lights
    /// must lead that list; a baked one among them would be counted twice. A light fades to zero at
    /// its range: halfway out q is 0.25, giving 0.75 * 0.75 / 3.5, about 0.16. Outside its box it
    /// fades over 0.2 units, so 0.1 outside leaves half. A range of 0 is skipped by the distance
    /// test before q divides by it. Unlit surfaces skip the lights but still get emission, exposure
    /// and fog. Fog is mixed in after exposure, so fogColor is not scaled by it.
    /// </summary>
    public const string Fragment = """
        #version 330
        #define MAX_FRAME_LIGHTS 24
        #define MAX_LIGHTS 12
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragLightUv;

        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        uniform sampler2D lightMap; // rgb the steady lights, baked; a how much of the first flickering lamp arrives
        uniform sampler2D lampMap;  // how much of each of four more arrives
        uniform vec3 lampColor[5];  // those lamps' colours this moment
        uniform int moreLamps;      // 1 when lampMap is in use
        flat in float fragLayer;
        uniform sampler2DArray textureLayers;
        uniform float layered; // 1: the texture is the array's layer named by each vertex
        uniform vec4 colDiffuse;

        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 fogParams; // x mode (0 off, 1 exp, 2 exp squared, 3 linear), y density, z start, w end
        uniform vec4 surface;   // x unlit, y smoothness, z emission map in use, w exposure
        uniform vec3 emission;

        // The view's lights, uploaded once per view; each draw names the ones it uses.
        uniform vec4 lightPos[MAX_FRAME_LIGHTS]; // xyz position, w range
        uniform vec3 lightColor[MAX_FRAME_LIGHTS];
        uniform vec3 lightMin[MAX_FRAME_LIGHTS];
        uniform vec3 lightMax[MAX_FRAME_LIGHTS];
        uniform int lightCount;
        uniform int liveCount;      // the first lights are those not baked; the rest only light surfaces without a light map
        uniform int lightIndex[MAX_LIGHTS];

        out vec4 finalColor;

        float fogAmount(float d)
        {
            if (fogParams.x < 0.5) return 0.0;
            if (fogParams.x < 1.5) return 1.0 - exp(-fogParams.y * d);
            if (fogParams.x < 2.5) { float k = fogParams.y * d; return 1.0 - exp(-k * k); }
            return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
        }

        void main()
        {
            vec4 texel;
            if (layered > 0.5) texel = texture(textureLayers, vec3(fragTexCoord, fragLayer));
            else texel = texture(texture0, fragTexCoord);
            vec4 albedo = texel * colDiffuse * fragColor;
            vec3 color;
            if (surface.x > 0.5)
            {
                color = albedo.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Only smooth surfaces need the way to the eye (matt ones, most of a house, skip the highlight).
                vec3 v = vec3(0.0);
                if (surface.y > 0.0) v = normalize(viewPos - fragPosition);
                vec3 diffuse = ambient * (0.7 + 0.3 * n.y);
                vec3 specular = vec3(0.0);
                float shininess = mix(8.0, 80.0, surface.y);
                bool baked = fragLightUv.x >= 0.0;
                if (baked)
                {
                    // Read only where there is a map: curved parts and pieces lit per pixel skip both reads.
                    // The maps have one level, so the level is given (derivatives are not defined in here).
                    vec4 bakedLight = textureLod(lightMap, fragLightUv, 0.0);
                    diffuse += bakedLight.rgb + lampColor[0] * bakedLight.a;
                    if (moreLamps > 0)
                    {
                        vec4 lamps = textureLod(lampMap, fragLightUv, 0.0);
                        diffuse += lampColor[1] * lamps.x + lampColor[2] * lamps.y + lampColor[3] * lamps.z + lampColor[4] * lamps.w;
                    }
                }
                int count = baked ? liveCount : lightCount;
                for (int j = 0; j < MAX_LIGHTS; j++)
                {
                    if (j >= count) break;
                    int i = lightIndex[j];
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float r2 = lightPos[i].w * lightPos[i].w;
                    float d2 = dot(d, d);
                    if (d2 >= r2) continue;
                    vec3 outside = max(max(lightMin[i] - fragPosition, fragPosition - lightMax[i]), vec3(0.0));
                    float keep = 1.0 - clamp(length(outside) * 5.0, 0.0, 1.0);
                    if (keep <= 0.0) continue;
                    vec3 l = d * inversesqrt(max(d2, 1e-6));
                    float q = d2 / r2;
                    float window = 1.0 - q;
                    float att = window * window / (1.0 + 10.0 * q) * keep;
                    float ndl = dot(n, l);
                    if (ndl <= 0.0) continue;
                    diffuse += lightColor[i] * (ndl * att);
                    // Matt surfaces (most of a house) skip the highlight: the same for every pixel of a draw.
                    if (surface.y > 0.0)
                    {
                        vec3 h = normalize(l + v);
                        specular += lightColor[i] * (pow(max(dot(n, h), 0.0), shininess) * att * surface.y);
                    }
                }
                color = albedo.rgb * diffuse + specular * 0.6;
            }
            vec3 glow = emission;
            if (surface.z > 0.5) glow *= texture(emissionMap, fragTexCoord).rgb;
            color = (color + glow) * surface.w;
            color = mix(color, fogColor, fogAmount(length(viewPos - fragPosition)));
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// The finishing pass, run with Raylib's own vertex shader while the 3D picture is stretched over the
    /// window: darker towards the corners, and noise of one step either way so dark gradients do not band.
    /// </summary>
    public const string Finish = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float vignette;
        uniform float gamma; // 1 / the player's brightness
        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float r = sqrt(d.x * d.x * 0.8 + d.y * d.y);
            vec3 color = texel.rgb * (1.0 - vignette * smoothstep(0.45, 1.35, r));
            // A power over every pixel of the window costs a software renderer 0.3 ms: only when the player changed it.
            if (gamma != 1.0) color = pow(max(color, vec3(0.0)), vec3(gamma));
            float grain = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            finalColor = vec4(color + (grain - 0.5) / 255.0, texel.a);
        }
        """;
}
