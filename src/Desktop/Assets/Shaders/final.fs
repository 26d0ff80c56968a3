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

uniform sampler2D glitchRows;    // one texel a window row: r where its red and blue are read, g its green
                                 // (offsets in texture widths), b the picture's row it shows (a texture coordinate)

out vec4 finalColor;

#include "glow.glsl"
#include "grade.glsl"
#include "outline.glsl"

void main()
{
    vec2 uv = fragTexCoord;
#ifdef GLITCH
    // The row's reads, worked out once a row on the processor (see GlitchRows).
    vec3 row = texture(glitchRows, vec2(0.5, uv.y)).rgb;
#ifdef EXACT
    // The view is the window's size: the shifts are whole pixels and the row a whole row, and the
    // picture is read through a nearest, repeating sampler, which wraps the shifted reads itself; in
    // the glitch frame the software rasteriser spent less on these reads than on fetching texels by
    // integer coordinates from shifts unpacked and wrapped a pixel.
    vec4 a = texture(texture0, vec2(uv.x + row.r, row.b));
    vec4 b = texture(texture0, vec2(uv.x + row.g, row.b));
    uv = vec2(fract(uv.x + row.r), row.b);
#else
    float greenX = fract(uv.x + row.g);
    uv = vec2(fract(uv.x + row.r), row.b);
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
