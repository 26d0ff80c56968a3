#version 330

// A soft round blur in one pass: the centre, a ring of six taps and an outer ring of eight, each
// tap bilinear, with weights falling off outward. One pass instead of two separable ones: on the
// software rasteriser every pass costs a fixed wait, which outweighs the extra taps at this size.
// A zero radius copies the source.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 direction; // inner ring radius in texture coordinates (x and y); the outer ring is twice it

out vec4 finalColor;

void main()
{
    vec2 r = direction;
    vec4 c = texture(texture0, fragTexCoord) * 0.2;
    vec4 inner = vec4(0.0);
    for (int i = 0; i < 6; i++)
    {
        float a = float(i) * 1.0471976;
        inner += texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * r);
    }
    vec4 outer = vec4(0.0);
    for (int i = 0; i < 8; i++)
    {
        float a = float(i) * 0.7853982 + 0.3926991;
        outer += texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * r * 2.0);
    }
    finalColor = c + inner * 0.08 + outer * 0.04;
}
