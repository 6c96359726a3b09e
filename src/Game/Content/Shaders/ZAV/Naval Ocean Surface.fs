#version 330
// The sea: flat (a texture tiled over world x and z, drifting and sparkling) or 3D (deep and
// main colours lit through two scrolling wave-normal layers, specular glints); both with foam
// along the coasts from a distance field over a world rectangle. Over a built sand bed the
// water lets the bed show through; the open sea keeps its own faint seabed tint out of the
// rectangles where such beds lie.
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
uniform float _SeabedStrength;
uniform float _RealSeabed;
uniform float _SeabedRectCount;
uniform vec4 _SeabedRects[16];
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

// Crossing wave trains with their slopes worked out exactly: a handful of cosines per pixel,
// so a screen full of sea stays cheap even where the fragments are shaded on the processor.
const vec2 d0 = vec2(0.8, 0.6);
const vec2 d1 = vec2(-0.45, 0.89);
const vec2 d2 = vec2(0.96, -0.28);
const vec2 d3 = vec2(-0.7, -0.71);
const vec2 d4 = vec2(0.2, 0.98);
const vec2 d5 = vec2(-0.99, 0.12);

vec2 slopeOf(vec2 p, vec2 d, float k, float speed, float t)
{
    return d * k * cos(dot(d, p) * k + t * speed);
}

vec3 waveNormal(vec2 xz)
{
    float t = time * _WaveSpeed * 30.0;
    vec2 p = xz * max(_NormalTiling, 0.05);
    vec2 slope = slopeOf(p, d0, 1.0, 1.0, t) * 0.5 + slopeOf(p, d1, 1.7, 1.3, t) * 0.35 + slopeOf(p, d2, 2.9, 1.7, t) * 0.2;
    // The enhanced look adds a second, finer layer scrolling the other way.
    if (_LegacySea < 0.5) slope += slopeOf(p, d3, 4.3, -2.1, t) * 0.14 + slopeOf(p, d4, 6.1, -2.6, t) * 0.1 + slopeOf(p, d5, 8.7, -3.1, t) * 0.07;
    slope *= _NormalStrength * 0.45;
    return normalize(vec3(-slope.x, 1.0, -slope.y));
}

float shoreFoam(vec2 xz)
{
    if (_ShoreEnabled < 0.5) return 0.0;
    vec2 uv = (xz - _ShoreBounds.xy) * _ShoreBounds.zw;
    if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 0.0;
    float d = texture(_ShoreDistance, uv).r;
    float band = smoothstep(0.45, 0.0, d);
    if (band <= 0.0) return 0.0;
    float ripple = 0.55 + 0.45 * sin(d * 60.0 - time * 2.2 + noise(xz * 0.3) * 4.0);
    return band * ripple;
}

// 1 outside every listed bed rectangle, falling to 0 a few units inside its edge.
float outsideBeds(vec2 xz)
{
    float outside = 1.0;
    for (int i = 0; i < 16; i++)
    {
        if (float(i) >= _SeabedRectCount) break;
        vec2 uv = (xz - _SeabedRects[i].xy) * _SeabedRects[i].zw;
        vec2 edge = min(uv, 1.0 - uv);
        float inside = smoothstep(0.0, 0.04, min(edge.x, edge.y));
        outside = min(outside, 1.0 - inside);
    }
    return outside;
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
    float swell = 0.5 + 0.25 * sin(xz.x * 0.013 + time * _WaveSpeed) + 0.25 * sin(xz.y * 0.017 - time * _WaveSpeed * 0.7);
    vec3 c = mix(_DeepWaterColor.rgb, _MainColor.rgb, clamp(0.35 + swell * 0.5 + fresnel * 0.8, 0.0, 1.0));
    vec3 seabedTint = vec3(0.2, 0.3, 0.22) * (0.6 + 0.4 * noise(xz * 0.05));
    c = mix(c, seabedTint, clamp(_SeabedStrength, 0.0, 1.0) * 0.25 * outsideBeds(xz));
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
    float alpha = _FlatTextureEnabled < 0.5 && _RealSeabed > 0.5 ? 0.58 : 1.0;
    finalColor = vec4(c, alpha);
}
