#version 330
// Foam lapping at the coast: the band's alpha, broken by a slow travelling ripple.
in vec3 fragWorld;
in vec4 fragColor;
out vec4 finalColor;

uniform float time;

void main()
{
    float ripple = 0.7 + 0.3 * sin(fragWorld.x * 0.9 + fragWorld.z * 0.7 + time * 1.6);
    finalColor = vec4(vec3(0.92, 0.96, 1.0), fragColor.a * ripple * 0.55);
}
