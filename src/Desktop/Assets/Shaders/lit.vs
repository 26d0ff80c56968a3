#version 330

// World geometry. Positions, normals and lighting stay in the game's own (left-handed) world space;
// only the view matrix inside mvp converts to the graphics library's right-handed clip space.
// Lighting is per pixel: the software rasteriser shades vertices on one thread but pixels on all.
//
// A baked surface with no changing lamp near it (BAKED without LIGHTS) needs per pixel only its two
// sets of texture coordinates, the vertex colour and its position (for the fog, which changes too
// unevenly across a large triangle to be worked out per vertex), not its normal: every value passed
// to the pixels costs the rasteriser's single-threaded triangle setup.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef BAKED
in vec2 vertexTexCoord2;      // where the vertex lies in its light map
out vec2 uv2;
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform; // xy: tiling, zw: offset

out vec2 uv;
out vec4 vcolor;
out vec3 worldPos;
#if !defined(BAKED) || defined(LIGHTS)
out vec3 worldNormal;
#endif

void main()
{
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
#ifdef BAKED
    uv2 = vertexTexCoord2;
#endif
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
#if !defined(BAKED) || defined(LIGHTS)
    worldNormal = mat3(matNormal) * vertexNormal;
#endif
    vcolor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
