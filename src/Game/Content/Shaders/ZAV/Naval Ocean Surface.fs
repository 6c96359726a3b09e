#version 330
// The sea: flat (a texture tiled over world x and z, drifting and sparkling) or 3D (deep and
// main colours lit through two scrolling wave-normal layers, specular glints); both with foam
// along the coasts from a distance field over a world rectangle.
in vec3 fragWorld;
in vec4 fragColor;
out vec4 finalColor;

uniform float time;
uniform float _LegacySea;
uniform float _FlatTextureEnabled;
uniform float _FlatTextureScale;
uniform float _FlatMotion;
uniform float _FlatSparkle;
uniform float _FlatAnimationOffset;
uniform float _MapTextureStrength;
uniform float _ShoreEnabled;
uniform float _Specular;
uniform float _NormalStrength;
uniform float _NormalTiling;
uniform float _WaveSpeed;
uniform float _Gloss;
uniform vec4 _FlatTextureTint;
uniform vec4 _DeepWaterColor;
uniform vec4 _MainColor;
uniform vec4 _SpecularColor;
uniform vec4 _ShoreFoamColor;
uniform vec4 _ShoreBounds;
uniform sampler2D _FlatTexture;
uniform sampler2D _ShoreDistance;

const vec3 toSun = normalize(vec3(0.35, 0.8, 0.45));
// The game camera looks down at the sea from behind the ship.
const vec3 toEye = normalize(vec3(0.0, 0.85, -0.55));

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

float waves(vec2 p)
{
    return noise(p) * 0.6 + noise(p * 2.1 + 3.7) * 0.3 + noise(p * 4.3 + 9.1) * 0.1;
}

vec3 waveNormal(vec2 xz)
{
    float t = time * _WaveSpeed * 8.0;
    float tiling = max(_NormalTiling, 0.05) * 0.35;
    vec2 a = xz * tiling + vec2(t, t * 0.6);
    vec2 b = xz * tiling * 1.7 + vec2(-t * 0.8, t * 0.45);
    float e = 0.08;
    float h = waves(a) + (1.0 - _LegacySea * 0.6) * waves(b);
    float hx = waves(a + vec2(e, 0.0)) + (1.0 - _LegacySea * 0.6) * waves(b + vec2(e, 0.0));
    float hz = waves(a + vec2(0.0, e)) + (1.0 - _LegacySea * 0.6) * waves(b + vec2(0.0, e));
    vec2 slope = vec2(hx - h, hz - h) / e * _NormalStrength * 0.35;
    return normalize(vec3(-slope.x, 1.0, -slope.y));
}

float shoreFoam(vec2 xz)
{
    if (_ShoreEnabled < 0.5) return 0.0;
    vec2 uv = (xz - _ShoreBounds.xy) * _ShoreBounds.zw;
    if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 0.0;
    float d = texture(_ShoreDistance, uv).r;
    float band = smoothstep(0.45, 0.0, d);
    float ripple = 0.55 + 0.45 * sin(d * 60.0 - time * 2.2 + noise(xz * 0.3) * 4.0);
    return band * ripple;
}

vec3 flatSea(vec2 xz)
{
    float drift = time * _FlatMotion * 0.03;
    vec2 uv = xz * _FlatTextureScale + vec2(drift + _FlatAnimationOffset, drift * 0.6);
    vec3 c = texture(_FlatTexture, uv).rgb * _FlatTextureTint.rgb;
    float glint = pow(noise(xz * 0.9 + vec2(time * 0.9, -time * 0.6)), 14.0) * _FlatSparkle * 3.0;
    return c + vec3(glint);
}

vec3 ocean(vec2 xz)
{
    vec3 n = waveNormal(xz);
    float facing = max(dot(n, toEye), 0.0);
    float fresnel = pow(1.0 - facing, 3.0);
    float swell = waves(xz * 0.02 + time * _WaveSpeed * 0.2);
    vec3 c = mix(_DeepWaterColor.rgb, _MainColor.rgb, clamp(0.35 + swell * 0.5 + fresnel * 0.8, 0.0, 1.0));
    if (_MapTextureStrength > 0.0) c = mix(c, texture(_FlatTexture, xz * _FlatTextureScale).rgb * _FlatTextureTint.rgb * 0.6, _MapTextureStrength);
    float diffuse = 0.75 + 0.35 * max(dot(n, toSun), 0.0);
    float shine = pow(max(dot(reflect(-toSun, n), toEye), 0.0), 12.0 + _Gloss * 180.0);
    return c * diffuse * 1.8 + _SpecularColor.rgb * shine * _Specular * 2.5;
}

void main()
{
    vec2 xz = fragWorld.xz;
    vec3 c = _FlatTextureEnabled > 0.5 ? flatSea(xz) : ocean(xz);
    c += _ShoreFoamColor.rgb * shoreFoam(xz) * 1.6;
    finalColor = vec4(c, 1.0);
}
