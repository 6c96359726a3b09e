#version 330
// Foam: the vertex colour (its alpha carries age, strength and the tail fade) times the foam
// texture, repeated along the wake every _FoamRepeat units and softened toward both edges.
in vec2 fragUv;
in vec4 fragColor;
out vec4 finalColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _FoamRepeat;

void main()
{
    vec4 foam = texture(texture0, vec2(fragUv.x, fragUv.y / max(_FoamRepeat, 0.01)));
    float edge = smoothstep(0.0, 0.22, fragUv.x) * smoothstep(1.0, 0.78, fragUv.x);
    finalColor = vec4(fragColor.rgb * foam.rgb, fragColor.a * foam.a * edge) * colDiffuse;
}
