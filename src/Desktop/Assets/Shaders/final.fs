#version 330

// The last pass onto the window: analog glitch, bloom, colour adjustments, lift-gamma-gain, tone
// mapping and the highlight outline, in one pass so the full-resolution picture is read only once.
// Each effect is compiled in only when on (GLITCH, BLOOM, GRADING, LGG, TONEMAP 1 or 2, OUTLINE;
// EXACT when the view has the window's size):
// the software rasteriser evaluates branches even when their condition is false.
in vec2 fragTexCoord;

uniform sampler2D texture0;      // the rendered view
uniform sampler2D bloomTex;
uniform sampler2D maskTex;       // highlight silhouettes

uniform vec4 bloomTint;          // rgb: tint * intensity
uniform mat4 gradingMatrix;      // exposure, colour filter, contrast, hue and saturation in one (upper 3x3)
uniform vec3 gradingOffset;
uniform vec3 lggLift;            // added toward white in the shadows
uniform vec3 lggGain;
uniform vec3 lggInvGamma;

uniform sampler2D glitchRows;    // one texel a window row: r the tear and shake, g that plus the colour drift
uniform vec4 glitchMotion;       // x: vertical roll offset
uniform vec4 outline;            // y: radius in mask texels, zw: mask texel size

out vec4 finalColor;

#include "glow.glsl"

void main()
{
    vec2 uv = fragTexCoord;
#ifdef GLITCH
    uv.y = fract(uv.y + glitchMotion.x);
    // The row's shifts, worked out once a row on the processor (see GlitchRows): red and blue, then green.
    vec2 shift = texelFetch(glitchRows, ivec2(0, int(gl_FragCoord.y)), 0).rg;
    float greenX = fract(uv.x + shift.y);
    uv.x = fract(uv.x + shift.x);
#ifdef EXACT
    // The view is the window's size: whole-pixel shifts look the same as filtered ones, and one
    // texel read costs the software rasteriser a quarter of a filtered one.
    vec2 size = vec2(textureSize(texture0, 0));
    ivec2 p = ivec2(uv * size);
    vec4 a = texelFetch(texture0, p, 0);
    vec4 b = texelFetch(texture0, ivec2(greenX * size.x, p.y), 0);
#else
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

#ifdef GRADING
    c = max(mat3(gradingMatrix) * c + gradingOffset, 0.0);
#endif

#ifdef LGG
    c = c + lggLift * (1.0 - clamp(c, 0.0, 1.0));
    c = pow(max(c * lggGain, 0.0), lggInvGamma);
#endif

#if TONEMAP == 1
    // Reinhard extended to a white point of 4: mid-tones barely move, highlights roll off.
    c = c * (1.0 + c / 16.0) / (1.0 + c);
#elif TONEMAP == 2
    // A rational fit of a filmic curve.
    c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
#endif

#ifdef OUTLINE
    {
        vec4 m = texture(maskTex, uv);
        if (m.a < 0.5)
        {
            vec4 best = vec4(0.0);
            for (int i = 0; i < 12; i++)
            {
                float ang = float(i) * 0.5235988;
                vec2 o = vec2(cos(ang), sin(ang)) * outline.y * outline.zw;
                vec4 s = texture(maskTex, uv + o);
                vec4 s2 = texture(maskTex, uv + o * 0.5);
                if (s2.a > best.a) best = s2;
                if (s.a > best.a) best = s;
            }
            c = mix(c, best.rgb, best.a);
        }
    }
#endif

    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
