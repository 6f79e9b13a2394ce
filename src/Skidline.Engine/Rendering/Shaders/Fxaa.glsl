// Edge smoothing after the scene is drawn: where neighbouring pixels differ in brightness, blend along the
// edge's direction (fast approximate anti-aliasing). Flat areas keep their pixel untouched.
#shader Hidden/Fxaa
#queue 4000
#property _MainTex texture white
#variant 100
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;

void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _TexelSize;   // 1 / width, 1 / height
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 t = _TexelSize.xy;
    vec3 m = texture(_MainTex, uv).rgb;
    // Four lookups between pixels: each blends a 2×2 block, so five lookups see the 3×3 neighbourhood.
    float nw = luma(texture(_MainTex, uv + vec2(-0.5, -0.5) * t).rgb);
    float ne = luma(texture(_MainTex, uv + vec2(0.5, -0.5) * t).rgb);
    float sw = luma(texture(_MainTex, uv + vec2(-0.5, 0.5) * t).rgb);
    float se = luma(texture(_MainTex, uv + vec2(0.5, 0.5) * t).rgb);
    float lm = luma(m);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.05, hi * 0.15))
    {
        finalColor = vec4(m, 1.0);
        return;
    }
    // Across the edge the brightness changes fastest: blend along it, over up to four pixels.
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + max((nw + ne + sw + se) * 0.03125, 0.0078125));
    dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * t;
    vec3 a = 0.5 * (texture(_MainTex, uv - dir * (1.0 / 6.0)).rgb + texture(_MainTex, uv + dir * (1.0 / 6.0)).rgb);
    finalColor = vec4(a, 1.0);
}
