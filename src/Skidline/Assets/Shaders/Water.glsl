// Water: a body colour under a rippling surface that reflects the sky (and, with the reflection on, the
// mirror camera's picture) more strongly at grazing angles, a sun glint on the ripples and a lighter band
// along the shore. The mirror picks the variant by detail level:
//   250 reflection, see-through   200 reflection, opaque   150 sky only, see-through   100 sky only, opaque.
// Shore closeness comes in the vertex colour: red 0 at the rim, 1 a band's width inside (white = open water).
#shader Skidline/Water
#queue 3000
#property _Color color 0.04 0.24 0.30 1
#property _ShallowColor color 0.14 0.42 0.42 1
#property _SkyColor color 0.62 0.75 0.90 1
#property _ShoreColor color 0.86 0.94 0.93 1
#property _ReflectionTex texture black
#property _ProjMatrix matrix
#property _Alpha float 1
#property _ReflectionIntensity float 0.3
#property _ShoreLineIntensity float 4.8
#property _WaveScale float 1
#property _Distortion float 0.035
#variant 250 REFLECTION TRANSPARENT
#variant 200 REFLECTION
#variant 150 TRANSPARENT
#variant 100
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 _ProjMatrix;

out vec3 fragWorldPos;
out vec4 fragProj;
out float fragShore;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragWorldPos = world.xyz;
    // The texture matrix divides by the surface's scale; hand it the world point times that scale.
    vec3 scale = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
    fragProj = _ProjMatrix * vec4(world.xyz * scale, 1.0);
    fragShore = 1.0 - vertexColor.r;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
in vec3 fragWorldPos;
in vec4 fragProj;
in float fragShore;

uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform vec4 _ShallowColor;
uniform vec4 _SkyColor;
uniform vec4 _ShoreColor;
uniform float _Alpha;
uniform float _ReflectionIntensity;
uniform float _ShoreLineIntensity;
uniform float _WaveScale;
uniform float _Distortion;
uniform float _Time;

#include Lighting

out vec4 finalColor;

// Slope of one travelling wave: direction, wavelength (m), height (m), speed (m/s).
vec2 wave(vec2 p, vec2 dir, float wavelength, float height, float speed)
{
    float k = 6.2831853 / wavelength;
    return dir * (k * height * cos(k * (dot(dir, p) - speed * _Time)));
}

vec3 rippleNormal(vec2 p, float fade)
{
    vec2 s = vec2(0.0);
    s += wave(p, normalize(vec2(0.8, 0.6)), 4.7, 0.035, 1.1);
    s += wave(p, normalize(vec2(-0.5, 0.9)), 2.3, 0.016, 0.8);
    s += wave(p, normalize(vec2(0.95, -0.3)), 1.3, 0.008, 0.6);
    s += wave(p, normalize(vec2(-0.7, -0.7)), 0.7, 0.004, 0.45);
    s *= _WaveScale * fade;
    return normalize(vec3(-s.x, 1.0, -s.y));
}

void main()
{
    vec3 toEye = _WorldSpaceCameraPos - fragWorldPos;
    float dist = length(toEye);
    vec3 v = toEye / max(dist, 0.0001);

    // Ripples calm down with distance, where they would only shimmer.
    float fade = 1.0 / (1.0 + dist * 0.025);
    vec3 n = rippleNormal(fragWorldPos.xz, fade);

    float ndv = clamp(dot(n, v), 0.0, 1.0);
    // Powers by repeated squaring: a software renderer's pow is an exp and a log for every pixel.
    float grazing = (1.0 - ndv) * (1.0 - ndv);
    float fresnel = 0.2 + 0.8 * grazing * grazing;

    // Body: deep colour looking down, a shallower green near the shore, lit softly.
    vec3 light = _AmbientColor;
    vec3 glint = vec3(0.0);
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= LIGHT_COUNT) break;
        vec3 l = -_LightDir[i];
        light += _LightColor[i] * max(dot(n, l), 0.0) * 0.55;
        vec3 h = normalize(l + v);
        // The 256th power: a tight glint on the ripples.
        float g = max(dot(n, h), 0.0);
        g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
        glint += _LightColor[i] * g * 1.7;
    }
    float shore = clamp(fragShore, 0.0, 1.0);
    vec3 body = mix(_Color.rgb, _ShallowColor.rgb, shore * 0.7) * light;

    vec3 mirrored = _SkyColor.rgb;
#ifdef REFLECTION
    vec2 uv = fragProj.xy / fragProj.w + n.xz * _Distortion * fade;
    mirrored = texture(_ReflectionTex, uv).rgb;
#endif
    float weight = clamp(fresnel * (0.5 + 1.7 * _ReflectionIntensity), 0.0, 0.95);
    vec3 color = mix(body, mirrored, weight) + glint;

    // A lighter band along the shore whose inner edge laps in and out.
    float lap = 0.07 * sin(dot(fragWorldPos.xz, vec2(0.9, 0.43)) * 1.7 + _Time * 1.3)
              + 0.04 * sin(dot(fragWorldPos.xz, vec2(-0.35, 0.94)) * 3.1 - _Time * 0.9);
    float band = smoothstep(0.7, 0.95, shore + lap) * 0.7 + smoothstep(0.94, 1.0, shore) * 0.3;
    float foam = band * clamp(_ShoreLineIntensity / 5.0, 0.0, 1.0);
    color = mix(color, _ShoreColor.rgb * (light * 0.6 + 0.4), foam * 0.6);

    float a = 1.0;
#ifdef TRANSPARENT
    a = clamp(mix(_Alpha, 1.0, weight * 0.5 + foam * 0.6), 0.0, 1.0);
#endif
    finalColor = vec4(applyFog(color, dist), a);
}
