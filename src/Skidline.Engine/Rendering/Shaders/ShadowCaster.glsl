// Depth only, from the sun's point of view: fills the shadow map.
#shader Hidden/ShadowCaster
#queue 2000
#variant 100
#vertex
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
#fragment
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
