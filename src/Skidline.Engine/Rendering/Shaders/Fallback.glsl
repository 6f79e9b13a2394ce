// Drawn in place of a shader that failed to compile: plain magenta, so the fault is visible.
#shader Hidden/Fallback
#queue 2000
#property _Color color 1 0 1 1
#variant 100
#vertex
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
#fragment
out vec4 finalColor;
void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }
