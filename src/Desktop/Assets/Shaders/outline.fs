#version 330

// The highlight's outline laid over the finished picture, alpha-blended: the final pass's outline
// drawn only over the highlighted things' part of the window, so that aiming at something does not
// send the whole picture through a target and a full-screen pass.
#include "outline.glsl"

out vec4 finalColor;

void main()
{
    finalColor = outlineAt(gl_FragCoord.xy * outline.zw);
}
