// Procedural sky drawn behind everything: a zenith-to-horizon gradient, a ground tone below the horizon
// and a sun with a soft glow in the direction of the scene's sun light.
#shader Skybox/Procedural
#queue 1000
#property _SkyTint color 0.25 0.48 0.86 1
#property _HorizonColor color 0.78 0.86 0.95 1
#property _GroundColor color 0.42 0.40 0.38 1
#property _SunColor color 1 0.95 0.82 1
#property _SunSize float 0.04
#property _Exposure float 1
#variant 100
#vertex
in vec3 vertexPosition;
out vec2 ndc;

void main()
{
    ndc = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
#fragment
in vec2 ndc;

uniform mat4 _InvViewProj;
uniform vec3 _SunDir;      // towards the sun
uniform vec4 _SkyTint;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
uniform vec4 _SunColor;
uniform float _SunSize;
uniform float _Exposure;

out vec4 finalColor;

void main()
{
    vec4 nearP = _InvViewProj * vec4(ndc, -1.0, 1.0);
    vec4 farP = _InvViewProj * vec4(ndc, 1.0, 1.0);
    vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
    float y = dir.y;
    vec3 sky = mix(_HorizonColor.rgb, _SkyTint.rgb, pow(clamp(y, 0.0, 1.0), 0.45));
    vec3 ground = mix(_HorizonColor.rgb, _GroundColor.rgb, pow(clamp(-y, 0.0, 1.0), 0.3));
    vec3 color = y >= 0.0 ? sky : ground;
    vec3 sun = normalize(_SunDir);
    float d = max(dot(dir, sun), 0.0);
    float disc = smoothstep(cos(_SunSize * 1.15), cos(_SunSize * 0.85), d);
    float glow = pow(d, 24.0) * 0.35 + pow(d, 220.0) * 0.5;
    color += _SunColor.rgb * (disc + glow) * step(-0.02, y);
    finalColor = vec4(color * _Exposure, 1.0);
}
