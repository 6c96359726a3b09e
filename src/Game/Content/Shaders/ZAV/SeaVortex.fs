#version 330
// A whirlpool inside a quad whose coordinates run from -1 to 1: the map's sea texture (tinted
// towards the map's water colour when _MatchWater is 1) is pulled round in a turning spiral that
// darkens into a deep throat and is streaked with foam; the rim fades
// into the sea around it. Coordinates outside the quad's range carry plain vertex colours (the
// minimap disc), drawn as they are.
in vec3 fragWorld;
in vec2 fragUv;
in vec4 fragColor;
out vec4 finalColor;

uniform float _VortexTime;
uniform float _MatchWater;
uniform float _SeaScale;
uniform vec4 _MapWaterColor;
uniform sampler2D _SeaTexture;

const float PI = 3.14159265;

void main()
{
    if (abs(fragUv.x) > 1.5 || abs(fragUv.y) > 1.5)
    {
        finalColor = fragColor;
        return;
    }
    // Radius 1 is the whirlpool's outer radius (the quad reaches 1.4 of it).
    float r = length(fragUv) * 1.4;
    if (r > 1.25) discard;
    float angle = atan(fragUv.y, fragUv.x);
    float spin = _VortexTime * 2.0 * PI;
    // The pattern turns as one piece: a speed that grew towards the eye would wind the arms
    // tighter for as long as the portal is watched.
    float twist = angle + spin + 3.2 / (r + 0.25);
    vec2 swirl = vec2(cos(twist), sin(twist)) * r * 6.0;
    vec3 sea = texture(_SeaTexture, fragWorld.xz * _SeaScale + swirl * 0.05).rgb;
    if (_MatchWater > 0.5) sea = mix(sea, _MapWaterColor.rgb, 0.55);
    float arms = 0.5 + 0.5 * sin(twist * 4.0 - r * 9.0);
    float foam = smoothstep(0.72, 0.98, arms) * smoothstep(0.05, 0.35, r) * (1.0 - smoothstep(0.8, 1.05, r));
    float throat = 1.0 - smoothstep(0.0, 0.55, r);
    vec3 colour = sea * (1.0 - 0.75 * throat) * (0.85 + 0.3 * arms);
    colour = mix(colour, vec3(0.88, 0.93, 0.95), foam * 0.7);
    colour += vec3(0.05, 0.12, 0.16) * smoothstep(0.35, 0.0, r) * (0.5 + 0.5 * sin(spin * 3.0));
    float alpha = 1.0 - smoothstep(0.85, 1.2, r);
    finalColor = vec4(colour, alpha * fragColor.a);
}
