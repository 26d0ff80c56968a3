#version 330

// Lines and 3D text, drawn through the immediate-mode batch with world-space vertices.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec3 worldPos;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    worldPos = vertexPosition;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
