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

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _EmissionMap;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform float _Glossiness;

uniform vec3 _WorldSpaceCameraPos;
uniform int _LightCount;
uniform vec3 _LightDir[4];
uniform vec3 _LightColor[4];
uniform vec3 _AmbientColor;
uniform vec4 _FogColor;
uniform vec4 _FogParams;     // mode (0 off, 1 linear, 2 exp, 3 exp²), density, start, end
uniform float _SpecularOn;   // the quality level's highlights
#ifdef SHADOWS
uniform sampler2D _ShadowMap;
uniform mat4 _LightVP;
uniform vec4 _ShadowParams;  // on, texel size, depth bias, soft (3×3 samples)
uniform float _ShadowNormalOffset;
#endif

out vec4 finalColor;

vec3 applyFog(vec3 color, float dist)
{
    float f = 1.0;
    if (_FogParams.x == 1.0) f = clamp((_FogParams.w - dist) / max(_FogParams.w - _FogParams.z, 0.001), 0.0, 1.0);
    else if (_FogParams.x == 2.0) f = exp(-_FogParams.y * dist);
    else if (_FogParams.x == 3.0) f = exp(-(_FogParams.y * dist) * (_FogParams.y * dist));
    return mix(_FogColor.rgb, color, f);
}

float sunShadow(vec3 worldPos, vec3 n)
{
#ifdef SHADOWS
    if (_ShadowParams.x < 0.5) return 1.0;
    // Pushing the point along its normal keeps lit surfaces from shadowing themselves.
    vec4 p = _LightVP * vec4(worldPos + n * _ShadowNormalOffset, 1.0);
    vec3 c = p.xyz / p.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float ref = c.z - _ShadowParams.z;
    float lit = 0.0;
    if (_ShadowParams.w > 0.5)
    {
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
                lit += ref <= texture(_ShadowMap, c.xy + vec2(x, y) * _ShadowParams.y).r ? 1.0 : 0.0;
        lit /= 9.0;
    }
    else lit = ref <= texture(_ShadowMap, c.xy).r ? 1.0 : 0.0;
    // Fade out towards the edge of the shadowed area instead of ending in a line.
    vec2 edge = min(c.xy, 1.0 - c.xy);
    float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
    return mix(1.0, lit, fade);
#else
    return 1.0;
#endif
}

void main()
{
    vec4 albedo = texture(_MainTex, fragUv) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toEye = _WorldSpaceCameraPos - fragWorldPos;
    float dist = length(toEye);
    vec3 v = toEye / max(dist, 0.0001);

    // Hemisphere ambient: a little brighter from above, darker from below.
    vec3 light = _AmbientColor * (0.8 + 0.2 * n.y);
    vec3 spec = vec3(0.0);
    for (int i = 0; i < 4; i++)
    {
        if (i >= _LightCount) break;
        vec3 l = -_LightDir[i];
        float ndl = max(dot(n, l), 0.0);
        // The first light is the sun, the one that casts shadows.
        float s = i == 0 ? sunShadow(fragWorldPos, n) : 1.0;
        ndl *= s;
        // Wrapped diffuse keeps the unlit side from going flat.
        light += _LightColor[i] * (ndl * 0.85 + max(dot(n, l) * 0.5 + 0.5, 0.0) * 0.15 * mix(0.6, 1.0, s));
#ifdef SPECULAR
        vec3 h = normalize(l + v);
        float power = mix(8.0, 96.0, _Glossiness);
        spec += _LightColor[i] * pow(max(dot(n, h), 0.0), power) * _Glossiness * 0.6 * step(0.0, dot(n, l)) * s * _SpecularOn;
#endif
    }
    vec3 color = albedo.rgb * light + spec + texture(_EmissionMap, fragUv).rgb * _EmissionColor.rgb;
    finalColor = vec4(applyFog(color, dist), albedo.a);
}
