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
uniform mat4 _InvViewProj;
out vec4 nearP;
out vec4 farP;

void main()
{
    // The points under this corner on the near and far planes; they interpolate straight across the screen.
    nearP = _InvViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
    farP = _InvViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
    // On the far plane: drawn after the scene, only pixels nothing covers pay for the sky.
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
#fragment
in vec4 nearP;
in vec4 farP;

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
    vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
    float y = dir.y;
    // Square roots in place of fractional powers: the same curves, a fraction of the cost per pixel.
    float up = sqrt(clamp(y, 0.0, 1.0));
    float down = sqrt(sqrt(clamp(-y, 0.0, 1.0)));
    vec3 color = y >= 0.0 ? mix(_HorizonColor.rgb, _SkyTint.rgb, up) : mix(_HorizonColor.rgb, _GroundColor.rgb, down);
    float d = max(dot(dir, normalize(_SunDir)), 0.0);
    float disc = smoothstep(cos(_SunSize * 1.15), cos(_SunSize * 0.85), d);
    float d2 = d * d, d4 = d2 * d2, d8 = d4 * d4, d16 = d8 * d8, d32 = d16 * d16;
    float glow = d16 * d8 * 0.35 + d32 * d32 * d32 * d32 * d32 * d32 * 0.5;
    color += _SunColor.rgb * (disc + glow) * step(-0.02, y);
    finalColor = vec4(color * _Exposure, 1.0);
}
