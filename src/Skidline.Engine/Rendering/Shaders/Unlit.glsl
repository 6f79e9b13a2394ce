// Colour and texture as they are, no lighting; fog still applies.
#shader Unlit
#queue 2000
#property _Color color 1 1 1 1
#property _MainTex texture white
#property _MainTex_ST vector 1 1 0 0
#map _MainTex MAIN_TEX
#variant 100
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 _MainTex_ST;

out vec3 fragWorldPos;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
in vec3 fragWorldPos;
in vec2 fragUv;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Color;
#include Lighting

out vec4 finalColor;

void main()
{
#ifdef MAIN_TEX
    vec4 c = texture(_MainTex, fragUv) * _Color * fragColor;
#else
    vec4 c = _Color * fragColor;
#endif
    float dist = length(_WorldSpaceCameraPos - fragWorldPos);
    finalColor = vec4(applyFog(c.rgb, dist), c.a);
}
