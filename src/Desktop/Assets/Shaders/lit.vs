#version 330

// World geometry. Positions, normals and lighting stay in the game's own (left-handed) world space;
// only the view matrix inside mvp converts to the graphics library's right-handed clip space.
// Lighting is per pixel: the software rasteriser shades vertices on one thread but pixels on all.
//
// Every value passed to the pixels costs the rasteriser's single-threaded triangle setup, so each
// variant passes only what its pixels read: the world position and normal only where the light grid
// is read (the fog's distance comes from the pixel's window position and depth instead, see lit.fs),
// the vertex colour only for meshes that have one (NO_VERTEX_COLOR), the light-map coordinates only
// for baked surfaces.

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
#ifndef NO_VERTEX_COLOR
out vec4 vcolor;
#endif
#ifdef LIGHTS
out vec3 worldPos;
out vec3 worldNormal;
#endif

void main()
{
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
#ifdef BAKED
    uv2 = vertexTexCoord2;
#endif
#ifdef LIGHTS
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
#endif
#ifndef NO_VERTEX_COLOR
    vcolor = vertexColor;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
