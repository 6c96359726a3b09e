#version 330
// Sand (or bone) under the sea: wind ripples and grains from the tiled coordinates, then the
// deeper it lies below the water top, the more it takes the water's deep colour.
in vec3 fragWorld;
in vec2 fragUv;
in vec4 fragColor;
out vec4 finalColor;

uniform float time;
uniform float _WaterHeight;
uniform float _Ripples;
uniform vec4 _WaterTint;
uniform vec4 _SandColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

void main()
{
    float ripple = 0.9 + 0.1 * sin(fragUv.x * 17.0 + sin(fragUv.y * 5.0) * 2.0);
    float grain = 0.94 + 0.06 * hash(floor(fragUv * 96.0));
    vec3 c = _SandColor.rgb * mix(1.0, ripple * grain, _Ripples) * fragColor.rgb;
    // Light caught by the waves above wanders over the bed.
    float caustic = pow(0.5 + 0.5 * sin(fragWorld.x * 0.7 + time * 0.9) * sin(fragWorld.z * 0.6 - time * 0.7), 6.0) * 0.18;
    float depth = max(_WaterHeight - fragWorld.y, 0.0);
    float sunk = clamp(depth / 16.0, 0.0, 0.6);
    c = mix(c + vec3(caustic), _WaterTint.rgb * 1.6, sunk);
    finalColor = vec4(c, 1.0);
}
