#version 330

// A soft two-dimensional blur in one pass: nine bilinear taps on a 3x3 grid, each reading four
// texels, so the kernel spans six texels each way with tent-like weights. The step scales the grid
// (a zero step copies the source). One pass instead of two separable ones: on the software
// rasteriser every pass costs a fixed wait, which outweighs the extra taps at this small size.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 direction; // grid step, in texture coordinates (x and y)

out vec4 finalColor;

void main()
{
    vec2 d = direction;
    vec4 c = texture(texture0, fragTexCoord) * 0.25;
    c += (texture(texture0, fragTexCoord + vec2(d.x, 0.0)) + texture(texture0, fragTexCoord - vec2(d.x, 0.0))
        + texture(texture0, fragTexCoord + vec2(0.0, d.y)) + texture(texture0, fragTexCoord - vec2(0.0, d.y))) * 0.125;
    c += (texture(texture0, fragTexCoord + d) + texture(texture0, fragTexCoord - d)
        + texture(texture0, fragTexCoord + vec2(d.x, -d.y)) + texture(texture0, fragTexCoord + vec2(-d.x, d.y))) * 0.0625;
    finalColor = c;
}
