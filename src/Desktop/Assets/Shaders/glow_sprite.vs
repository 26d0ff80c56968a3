#version 330

// The glow around bright emissive surfaces, drawn as screen-aligned quads through the
// immediate-mode batch: positions are already in normalised device coordinates (depth included),
// and the attributes carry the distances that shape the glow (see glow_sprite.fs).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

out vec2 edgesA;
out vec3 edgesB;
out vec4 glowColor;

void main()
{
    edgesA = vertexTexCoord;
    edgesB = vertexNormal;
    glowColor = vertexColor;
    gl_Position = vec4(vertexPosition, 1.0);
}
