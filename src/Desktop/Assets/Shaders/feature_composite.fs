#version 330

// Pass 2 of the "Bloom" screen shader: the blurred input, times "_BloomTint", added over the global "_SourceTex".
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform sampler2D _SourceTex;
uniform vec4 _BloomTint;

out vec4 finalColor;

#include "glow.glsl"

void main()
{
    vec4 src = texture(_SourceTex, fragTexCoord);
    finalColor = vec4(src.rgb + decodeGlow(texture(texture0, fragTexCoord).rgb) * _BloomTint.rgb, src.a);
}
