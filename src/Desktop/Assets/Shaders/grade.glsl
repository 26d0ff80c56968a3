// The screen's colour changes that read nothing but the pixel itself (colour adjustments,
// lift-gamma-gain, tone mapping), applied by the world's own shaders to the colour they write, so
// that the world can be drawn straight into the window with no full-screen pass after it; the final
// pass includes the same function, so both paths grade alike.
//   GRADING          colour adjustments (one affine transform)
//   LGG              lift, gamma and gain
//   GRADE_TONEMAP    0 none, 1 neutral, 2 filmic

#ifndef GRADE_TONEMAP
#define GRADE_TONEMAP 0
#endif

#ifdef GRADING
uniform mat4 gradingMatrix;      // exposure, colour filter, contrast, hue and saturation in one (upper 3x3)
uniform vec3 gradingOffset;
#endif
#ifdef LGG
uniform vec3 lggLift;
uniform vec3 lggGain;
uniform vec3 lggInvGamma;
#endif

vec3 screenGrade(vec3 c)
{
#ifdef GRADING
    c = max(mat3(gradingMatrix) * c + gradingOffset, 0.0);
#endif
#ifdef LGG
    c = c + lggLift * (1.0 - clamp(c, 0.0, 1.0));
    c = pow(max(c * lggGain, 0.0), lggInvGamma);
#endif
#if GRADE_TONEMAP == 1
    // Reinhard extended to a white point of 4: mid-tones barely move, highlights roll off.
    c = c * (1.0 + c / 16.0) / (1.0 + c);
#elif GRADE_TONEMAP == 2
    // A rational fit of a filmic curve.
    c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
#endif
    return clamp(c, 0.0, 1.0);
}
