#version 330
// The renderer hands world-space, sun-lit corners; the cloth's own grid coordinates place the weave and the mark.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragUv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
