#version 330
// The ribbon's corners arrive in world space with their foam colour; v runs along the wake in world units.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragUv = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
