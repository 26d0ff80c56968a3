#version 330

// Silhouettes of highlighted objects: their outline colour, alpha 1.
uniform vec4 maskColor;

out vec4 finalColor;

void main()
{
    finalColor = maskColor;
}
