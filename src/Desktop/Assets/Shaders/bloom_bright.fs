#version 330

// Keeps what rises above the threshold, with a soft knee so the glow does not switch on abruptly.
// Drawn at a quarter of the source size: four bilinear taps, each the mean of four texels, cover
// the sixteen source texels under each target texel.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 texel;      // source texel size
uniform float threshold;

out vec4 finalColor;

#include "glow.glsl"

void main()
{
    vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2( 1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(-1.0,  1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2( 1.0,  1.0)).rgb;
    c *= 0.25;
    float b = max(c.r, max(c.g, c.b));
    float knee = threshold * 0.5;
    float soft = clamp(b - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float w = max(soft, b - threshold) / max(b, 1e-4);
    finalColor = vec4(encodeGlow(c * w), 1.0);
}
