#version 330

// Passes 0 and 1 of the "Bloom" screen shader in one: the bright part of the picture, blurred along
// ("_BlurSizeX", "_BlurSizeY") texels of the bright target (_StepTexelSize), which is never written.
// Each tap keeps only what rises above the threshold, as the bright pass would have; the taps and
// weights are the blur pass's (they sum to 1, so a zero step is the bright pass alone). The centre
// tap is two filtered reads a source texel off its centre on either diagonal: with the target drawn
// at a quarter of the picture's size they touch every row and column of the texels under the pixel,
// so a thin bright line does not flicker in and out of the glow. The outer taps, which only spread
// it, read once.

in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 _StepTexelSize; // 1/width, 1/height, width, height of the bright target
uniform vec4 _MainTex_TexelSize; // the same of the picture
uniform float _BloomThreshold;
uniform float _BlurSizeX;
uniform float _BlurSizeY;

out vec4 finalColor;

#include "glow.glsl"

vec3 bright(vec2 uv)
{
    return max(texture(texture0, uv).rgb - vec3(_BloomThreshold), 0.0);
}

void main()
{
    vec2 d = vec2(_BlurSizeX, _BlurSizeY) * _StepTexelSize.xy;
    vec2 t = _MainTex_TexelSize.xy;
    vec3 c = (bright(fragTexCoord - t) + bright(fragTexCoord + t)) * (0.5 * 0.2270270270);
    c += bright(fragTexCoord + d * 1.3846153846) * 0.3162162162;
    c += bright(fragTexCoord - d * 1.3846153846) * 0.3162162162;
    c += bright(fragTexCoord + d * 3.2307692308) * 0.0702702703;
    c += bright(fragTexCoord - d * 3.2307692308) * 0.0702702703;
    finalColor = vec4(encodeGlow(c), 1.0);
}
