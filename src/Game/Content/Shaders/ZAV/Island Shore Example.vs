#version 330
// The renderer hands world-space corners; the band's vertex alpha fades the foam outward.
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragWorld;
out vec4 fragColor;

void main()
{
    fragWorld = vertexPosition;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
