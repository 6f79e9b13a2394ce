// The lit surface of most things: directional lights, ambient, fog, main texture, emission.
// Transparent materials blend by the alpha of "_Color" times the texture's.
#shader Standard
#queue 2000
#property _Color color 1 1 1 1
#property _MainTex texture white
#property _MainTex_ST vector 1 1 0 0
#property _EmissionMap texture white
#property _EmissionColor color 0 0 0 1
#property _Glossiness float 0.35
// Unset, both maps are white: those materials skip the lookups (a software renderer pays for each one a pixel).
#map _MainTex MAIN_TEX
#map _EmissionMap EMISSION_MAP
#variant 300 SPECULAR SHADOWS
#variant 200
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
#include Lighting
#ifdef SHADOWS
out vec3 fragShadowCoord;
#endif

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
#ifdef SHADOWS
    // The sun's projection is orthographic, so its map coordinate interpolates exactly across a triangle:
    // worked out here once a corner instead of once a pixel.
    fragShadowCoord = sunShadowCoord(_LightVP, fragWorldPos, normalize(fragNormal) * _ShadowNormalOffset);
#endif
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;
#ifdef SHADOWS
in vec3 fragShadowCoord;
#endif

uniform sampler2D _MainTex;
uniform sampler2D _EmissionMap;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform float _Glossiness;

uniform float _SpecularOn;   // the quality level's highlights
#include Lighting

out vec4 finalColor;

void main()
{
#ifdef MAIN_TEX
    vec4 albedo = texture(_MainTex, fragUv) * _Color * fragColor;
#else
    vec4 albedo = _Color * fragColor;
#endif
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toEye = _WorldSpaceCameraPos - fragWorldPos;
    float dist = length(toEye);
    vec3 v = toEye / max(dist, 0.0001);

    // Hemisphere ambient: a little brighter from above, darker from below.
    vec3 light = _AmbientColor * (0.8 + 0.2 * n.y);
    vec3 spec = vec3(0.0);
#ifdef SPECULAR
    float power = mix(8.0, 96.0, _Glossiness);
    float specScale = _Glossiness * 0.6 * _SpecularOn;
#endif
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= LIGHT_COUNT) break;
        vec3 l = -_LightDir[i];
        float nl = dot(n, l);
        // The first light is the sun, the one that casts shadows.
#ifdef SHADOWS
        float s = i == 0 ? sunShadowAt(fragShadowCoord) : 1.0;
#else
        float s = 1.0;
#endif
        float ndl = max(nl, 0.0) * s;
        // Wrapped diffuse keeps the unlit side from going flat.
        light += _LightColor[i] * (ndl * 0.85 + max(nl * 0.5 + 0.5, 0.0) * 0.15 * mix(0.6, 1.0, s));
#ifdef SPECULAR
        if (nl > 0.0 && specScale > 0.0)
        {
            vec3 h = normalize(l + v);
            spec += _LightColor[i] * pow(max(dot(n, h), 0.0), power) * specScale * s;
        }
#endif
    }
#ifdef EMISSION_MAP
    vec3 emission = texture(_EmissionMap, fragUv).rgb * _EmissionColor.rgb;
#else
    vec3 emission = _EmissionColor.rgb;
#endif
    vec3 color = albedo.rgb * light + spec + emission;
    finalColor = vec4(applyFog(color, dist), albedo.a);
}
