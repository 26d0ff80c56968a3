#version 330

// The last pass onto the window: analog glitch, bloom, colour adjustments, lift-gamma-gain, tone
// mapping and the highlight outline, in one pass so the full-resolution picture is read only once.
// Each effect is compiled in only when on (GLITCH, BLOOM, GRADING, LGG, GRADE_TONEMAP 1 or 2, OUTLINE;
// EXACT when the view has the window's size):
// the software rasteriser evaluates branches even when their condition is false.
in vec2 fragTexCoord;

uniform sampler2D texture0;      // the rendered view
uniform sampler2D bloomTex;

uniform vec4 bloomTint;          // rgb: tint * intensity

uniform sampler2D glitchRows;    // one texel a window row: r the tear and shake, g that plus the colour drift;
                                 // b the picture's row shown, a both shifts in whole pixels (12 bits each)
uniform vec4 glitchMotion;       // x: vertical roll offset, y: the picture's width in pixels

out vec4 finalColor;

#include "glow.glsl"
#include "grade.glsl"
#include "outline.glsl"

void main()
{
    vec2 uv = fragTexCoord;
#ifdef GLITCH
#ifdef EXACT
    // The view is the window's size: the row's source row and shifts in whole pixels, worked out once a
    // row on the processor (see GlitchRows), leave two integer sums a pixel; whole-pixel shifts look
    // the same as filtered ones, and one texel read costs the software rasteriser a quarter of a filtered one.
    vec4 row = texelFetch(glitchRows, ivec2(0, int(gl_FragCoord.y)), 0);
    int w = int(glitchMotion.y);
    int shifts = int(row.a);
    int x = int(gl_FragCoord.x);
    int xa = x + (shifts >> 12);
    int xb = x + (shifts & 4095);
    xa -= xa >= w ? w : 0;
    xb -= xb >= w ? w : 0;
    int sy = int(row.b);
    vec4 a = texelFetch(texture0, ivec2(xa, sy), 0);
    vec4 b = texelFetch(texture0, ivec2(xb, sy), 0);
    uv = (vec2(xa, sy) + 0.5) / vec2(textureSize(texture0, 0));
#else
    uv.y = fract(uv.y + glitchMotion.x);
    // The row's shifts, worked out once a row on the processor (see GlitchRows): red and blue, then green.
    vec2 shift = texelFetch(glitchRows, ivec2(0, int(gl_FragCoord.y)), 0).rg;
    float greenX = fract(uv.x + shift.y);
    uv.x = fract(uv.x + shift.x);
    vec4 a = texture(texture0, uv);
    vec4 b = texture(texture0, vec2(greenX, uv.y));
#endif
    vec3 c = vec3(a.r, b.g, a.b);
#elif defined(EXACT)
    // The view is the window's size: read its pixel directly, without filtering.
    vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
#else
    vec3 c = texture(texture0, uv).rgb;
#endif

#ifdef BLOOM
    c += decodeGlow(texture(bloomTex, uv).rgb) * bloomTint.rgb;
#endif

    // The same colour changes, in the same order, as a folded frame's shaders make.
    c = screenGrade(c);

#ifdef OUTLINE
    vec4 best = outlineAt(uv);
    c = mix(c, best.rgb, best.a);
#endif

    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
