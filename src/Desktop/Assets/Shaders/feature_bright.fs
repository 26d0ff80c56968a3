#version 330

// Pass 0 of the "Bloom" screen shader for renderer features.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _BloomThreshold;

out vec4 finalColor;

#include "glow.glsl"

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(encodeGlow(max(c - vec3(_BloomThreshold), 0.0)), 1.0);
}
