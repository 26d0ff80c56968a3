#version 330

in vec3 worldPos;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 tint;
uniform vec3 emission;
uniform vec3 cameraPos;
uniform vec3 fogColor;
uniform vec4 fogParams;

out vec4 finalColor;

// SCREEN_GRADE: the screen's per-pixel colour changes are applied here (see grade.glsl).
#ifdef SCREEN_GRADE
#include "grade.glsl"
#endif

float fogFactor(float dist)
{
    if (fogParams.x < 0.5) return 1.0;
    if (fogParams.x < 1.5) return clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
    float e = fogParams.y * dist;
    if (fogParams.x < 2.5) return exp(-e);
    return exp(-e * e);
}

void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    vec4 c = t * fragColor * tint;
    c.rgb += emission * t.a;
    c.rgb = mix(fogColor, c.rgb, fogFactor(length(worldPos - cameraPos)));
#ifdef SCREEN_GRADE
    c.rgb = screenGrade(c.rgb);
#endif
    finalColor = c;
}
