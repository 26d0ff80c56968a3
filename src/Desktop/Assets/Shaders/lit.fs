#version 330

// Compiled in variants (the renderer prepends the defines): the software rasteriser the game must
// run on evaluates both sides of a branch, so features that are off are compiled out rather than
// skipped at run time.
//   LIGHTS           the light grid is read (else ambient light only)
//   FOG_MODE         0 none, 1 linear, 2 exponential, 3 exponential squared
//   EMISSION_MAP     emission is multiplied by texture1
//   UNLIT            base colour and emission only
//   BAKED            the ambient and steady lamps' light, darkened where surfaces meet, comes from
//                    the surface's light map; the light grid (with LIGHTS) then holds only the
//                    lamps that change
//   NO_FILL          the light grid's fill is empty this frame and is not read
//   NO_VERTEX_COLOR  the mesh has no vertex colours (all white): none is passed or multiplied
//   CHANGING         (with BAKED) up to four lamps that change in brightness are away from the rest
//                    the light map holds them at: a second map laid out like the light map holds each
//                    one's light at unit colour, one lamp a channel, scaled by how far its colour of the
//                    frame is from rest (a multiply, not a light loop; a surface whose lamps are all at
//                    rest is drawn without it)
//   CHANGING_HIGH    (with CHANGING) a fifth to eighth lamp is away from rest: their second map is read too
//   ONE_LIGHT        (with LIGHTS) the frame's table holds one light (most often the flashlight): it
//                    is shaded without walking the grid
//   SCREEN_GRADE     the screen's per-pixel colour changes are applied here (see grade.glsl)

#ifdef SCREEN_GRADE
#include "grade.glsl"
#endif

#ifndef FOG_MODE
#define FOG_MODE 0
#endif

#ifdef LIGHTS
in vec3 worldPos;
in vec3 worldNormal;
#endif
#ifndef NO_VERTEX_COLOR
in vec4 vcolor;
#endif
in vec2 uv;
#ifdef BAKED
in vec2 uv2;
uniform sampler2D lightmap;   // RGB8: rgb * rgb * LIGHTMAP_RANGE is the light
#define LIGHTMAP_RANGE 8.0
#ifdef CHANGING
uniform sampler2D changingMap;  // RGBA8: one lamp a channel, c * c is its light at unit colour
#ifdef CHANGING_HIGH
uniform sampler2D changingMapHigh;  // the same for the fifth to eighth lamp
uniform vec4 changingColor[8];
#else
uniform vec4 changingColor[4];  // rgb: each channel's lamp's colour times its intensity this frame, less its rest
#endif
#endif
#endif

uniform sampler2D texture0;
uniform sampler2D texture1;   // emission map
uniform vec4 baseColor;
uniform vec3 emission;
uniform vec3 fogColor;
uniform vec4 fogParams;       // x: unused, y: density, z: start, w: end
uniform vec4 fogRay;          // xy: scale, zw: offset from window position to the view ray at unit depth
uniform vec2 fogLinear;       // linear fog's factor at distance d is x + y d (worked out once, not per pixel)

#if defined(LIGHTS) && !defined(UNLIT)
#include "light.glsl"
#elif !defined(UNLIT) && !defined(BAKED)
uniform vec3 ambient;
#endif

out vec4 finalColor;

void main()
{
#ifdef NO_VERTEX_COLOR
    vec4 albedo = texture(texture0, uv) * baseColor;
#else
    vec4 albedo = texture(texture0, uv) * baseColor * vcolor;
#endif
#ifdef BAKED
    vec4 lm = texture(lightmap, uv2);
    vec3 bakedLight = lm.rgb * lm.rgb * LIGHTMAP_RANGE;
#ifdef CHANGING
    vec4 ch = texture(changingMap, uv2);
    ch *= ch;
    vec3 change = changingColor[0].rgb * ch.x + changingColor[1].rgb * ch.y + changingColor[2].rgb * ch.z + changingColor[3].rgb * ch.w;
#ifdef CHANGING_HIGH
    vec4 hi = texture(changingMapHigh, uv2);
    hi *= hi;
    change += changingColor[4].rgb * hi.x + changingColor[5].rgb * hi.y + changingColor[6].rgb * hi.z + changingColor[7].rgb * hi.w;
#endif
    bakedLight = max(bakedLight + change, vec3(0.0));
#endif
#endif
#if defined(UNLIT)
    vec3 c = albedo.rgb;
#elif defined(BAKED) && defined(LIGHTS)
    vec3 c = albedo.rgb * (bakedLight + shade(worldPos, normalize(worldNormal)));
#elif defined(BAKED)
    vec3 c = albedo.rgb * bakedLight;
#elif defined(LIGHTS)
    vec3 c = albedo.rgb * shade(worldPos, normalize(worldNormal));
#else
    vec3 c = albedo.rgb * ambient;
#endif
#ifdef EMISSION_MAP
    c += emission * texture(texture1, uv).rgb;
#else
    c += emission;
#endif

#if FOG_MODE != 0
    // The distance from the eye without a varying: the view ray through this pixel at unit depth,
    // scaled by the pixel's depth (gl_FragCoord.w is 1 / depth in a perspective view).
    vec3 ray = vec3(gl_FragCoord.xy * fogRay.xy + fogRay.zw, 1.0);
    float dist2 = dot(ray, ray) / (gl_FragCoord.w * gl_FragCoord.w);
#endif
#if FOG_MODE == 1
    float fog = clamp(fogLinear.x + fogLinear.y * sqrt(dist2), 0.0, 1.0);
    c = mix(fogColor, c, fog);
#elif FOG_MODE == 2
    c = mix(fogColor, c, exp(-fogParams.y * sqrt(dist2)));
#elif FOG_MODE == 3
    c = mix(fogColor, c, exp(-fogParams.y * fogParams.y * dist2));
#endif
#ifdef SCREEN_GRADE
    c = screenGrade(c);
#endif
    finalColor = vec4(c, albedo.a);
}
