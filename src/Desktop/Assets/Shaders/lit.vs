#version 330

// World geometry. Positions, normals and lighting stay in the game's own (left-handed) world space;
// only the view matrix inside mvp converts to the graphics library's right-handed clip space.
// Lighting is per pixel: the software rasteriser shades vertices on one thread but pixels on all.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef BAKED
in vec4 vertexTangent;        // baked light: rgb the steady lamps' light, a the ambient occlusion
out vec4 baked;
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform; // xy: tiling, zw: offset

out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec4 vcolor;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    vcolor = vertexColor;
#ifdef BAKED
    baked = vertexTangent;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
