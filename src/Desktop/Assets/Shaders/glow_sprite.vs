#version 330

// The glow around bright emissive surfaces, drawn as screen-aligned quads from a vertex buffer of
// their own: positions are already in normalised device coordinates (depth included), and the
// attributes carry the distances that shape the glow (see glow_sprite.fs).
in vec3 vertexPosition;
in vec4 vertexTangent;   // distances to the two pairs of edges
in vec4 vertexColor;     // rgb the glow's colour

out vec4 edges;
out vec3 glowColor;

void main()
{
    edges = vertexTangent;
    glowColor = vertexColor.rgb;
    gl_Position = vec4(vertexPosition, 1.0);
}
