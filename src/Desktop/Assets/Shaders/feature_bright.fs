#version 330

// Pass 0 of the "Bloom" screen shader for renderer features.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _BloomThreshold;
uniform vec4 _MainTex_TexelSize; // 1/width, 1/height, width, height of the picture

out vec4 finalColor;

#include "glow.glsl"

void main()
{
    // Two filtered reads a texel off the centre on either diagonal: the target is drawn smaller than
    // the picture, and these touch every row and column of the texels under each of its pixels.
    vec2 t = _MainTex_TexelSize.xy;
    vec3 a = max(texture(texture0, fragTexCoord - t).rgb - vec3(_BloomThreshold), 0.0);
    vec3 b = max(texture(texture0, fragTexCoord + t).rgb - vec3(_BloomThreshold), 0.0);
    finalColor = vec4(encodeGlow((a + b) * 0.5), 1.0);
}
