#version 330
// The fire boss's body: its own lit colour, glowing toward ember orange as "_ChestHeat" rises, on
// the parts whose material masks the glow in ("_ChestMask" 1: the chest; 0: the neck and head).
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _ChestHeat;
uniform float _ChestMask;

void main()
{
    vec4 body = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float heat = clamp(_ChestHeat, 0.0, 1.0) * clamp(_ChestMask, 0.0, 1.0);
    vec3 ember = vec3(1.0, 0.45, 0.08);
    finalColor = vec4(mix(body.rgb, ember, heat * 0.8) + ember * heat * 0.3, body.a);
}
