#version 330

// A soft round blur in one pass: the centre, a ring of six taps and an outer ring of eight, each
// tap bilinear, with weights falling off outward. One pass instead of two separable ones: on the
// software rasteriser every pass costs a fixed wait, which outweighs the extra taps at this size.
// A zero radius copies the source.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 direction; // inner ring radius in texture coordinates (x and y); the outer ring is twice it

out vec4 finalColor;

#include "glow.glsl"

vec3 tap(vec2 uv)
{
    return decodeGlow(texture(texture0, uv).rgb);
}

void main()
{
    vec2 r = direction;
    vec3 c = tap(fragTexCoord) * 0.2;
    vec3 inner = vec3(0.0);
    for (int i = 0; i < 6; i++)
    {
        float a = float(i) * 1.0471976;
        inner += tap(fragTexCoord + vec2(cos(a), sin(a)) * r);
    }
    vec3 outer = vec3(0.0);
    for (int i = 0; i < 8; i++)
    {
        float a = float(i) * 0.7853982 + 0.3926991;
        outer += tap(fragTexCoord + vec2(cos(a), sin(a)) * r * 2.0);
    }
    finalColor = vec4(encodeGlow(c + inner * 0.08 + outer * 0.04), 1.0);
}
