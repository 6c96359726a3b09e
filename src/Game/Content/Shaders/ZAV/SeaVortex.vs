#version 330
// The renderer hands world-space corners: the world point places the sea texture, the quad's
// own coordinates place the whirlpool.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragWorld;
out vec2 fragUv;
out vec4 fragColor;

void main()
{
    fragWorld = vertexPosition;
    // The renderer flips v for images; the whirlpool wants the quad's -1..1 back.
    fragUv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
