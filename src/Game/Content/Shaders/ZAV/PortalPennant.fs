#version 330
// Woven linen in the destination's colour. u runs from the mast (0) to the tip (1), v across the
// cloth. The mark tells the family of maps apart: 0 a pale band along the mast, 1 two stripes
// down the cloth, 2 a pale hem along the edges.
in vec2 fragUv;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _MapColor;
uniform float _MarkStyle;

void main()
{
    float weave = 0.92 + 0.08 * sin(fragUv.x * 420.0) * sin(fragUv.y * 180.0);
    vec3 cloth = _MapColor.rgb * weave;
    vec3 pale = vec3(0.86, 0.8, 0.62);
    float mark;
    if (_MarkStyle < 0.5) mark = 1.0 - smoothstep(0.08, 0.11, fragUv.x);
    else if (_MarkStyle < 1.5) mark = max(1.0 - smoothstep(0.02, 0.05, abs(fragUv.y - 0.28)), 1.0 - smoothstep(0.02, 0.05, abs(fragUv.y - 0.72)));
    else mark = max(1.0 - smoothstep(0.03, 0.06, fragUv.y), 1.0 - smoothstep(0.03, 0.06, 1.0 - fragUv.y));
    cloth = mix(cloth, pale * weave, mark * 0.85);
    finalColor = vec4(cloth * fragColor.rgb * 1.25, 1.0);
}
