#version 330

// Pass 1 of the "Bloom" screen shader: a blur whose step is given in source texels.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize; // 1/width, 1/height, width, height
uniform float _BlurSizeX;
uniform float _BlurSizeY;

out vec4 finalColor;

#include "glow.glsl"

vec3 tap(vec2 uv)
{
    return decodeGlow(texture(texture0, uv).rgb);
}

void main()
{
    vec2 d = vec2(_BlurSizeX, _BlurSizeY) * _MainTex_TexelSize.xy;
    vec3 c = tap(fragTexCoord) * 0.2270270270;
    c += tap(fragTexCoord + d * 1.3846153846) * 0.3162162162;
    c += tap(fragTexCoord - d * 1.3846153846) * 0.3162162162;
    c += tap(fragTexCoord + d * 3.2307692308) * 0.0702702703;
    c += tap(fragTexCoord - d * 3.2307692308) * 0.0702702703;
    finalColor = vec4(encodeGlow(c), 1.0);
}
