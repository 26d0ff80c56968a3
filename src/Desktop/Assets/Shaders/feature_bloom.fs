#version 330

// Passes 0, 1 and 1 again of the "Bloom" screen shader in one: the bright part of the picture,
// blurred along the first blur's step and then along the second's, as the three would have drawn
// it, but read straight from the picture. The weights are the blur pass's, taken in both directions
// (they sum to 1, so zero steps are the bright pass alone). On the software rasteriser a small pass
// costs mostly the wait for its threads, so one pass with more taps is cheaper than three with few.
// The taps of the middle column (no step along the first blur) are each two filtered reads a source
// texel off their centre on either diagonal, as the bright-and-blur pass reads its centre: with the
// target drawn at a quarter of the picture's size they touch every column of the texels under the
// pixel, so a thin bright upright line does not flicker in and out of the glow.

in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize; // 1/width, 1/height, width, height of the picture
uniform vec2 _StepFirst;         // the first blur's step in texture coordinates
uniform vec2 _StepSecond;        // the second blur's step in texture coordinates
uniform float _BloomThreshold;

out vec4 finalColor;

#include "glow.glsl"

const float Offset[5] = float[](0.0, 1.3846153846, -1.3846153846, 3.2307692308, -3.2307692308);
const float Weight[5] = float[](0.2270270270, 0.3162162162, 0.3162162162, 0.0702702703, 0.0702702703);

vec3 bright(vec2 uv)
{
    return max(texture(texture0, uv).rgb - vec3(_BloomThreshold), 0.0);
}

void main()
{
    vec2 t = _MainTex_TexelSize.xy;
    vec3 c = vec3(0.0);
    for (int j = 0; j < 5; j++)
    {
        vec2 row = fragTexCoord + _StepSecond * Offset[j];
        vec3 r = (bright(row - t) + bright(row + t)) * (0.5 * Weight[0]);
        for (int i = 1; i < 5; i++)
            r += bright(row + _StepFirst * Offset[i]) * Weight[i];
        c += r * Weight[j];
    }
    finalColor = vec4(encodeGlow(c), 1.0);
}
