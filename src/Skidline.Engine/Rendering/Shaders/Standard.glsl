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

uniform float _SpecularOn;   // the quality level's highlights
#include Lighting

out vec4 finalColor;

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
