#version 330

// World geometry. Positions, normals and lighting stay in the game's own (left-handed) world space;
// only the view matrix inside mvp converts to the graphics library's right-handed clip space.
// Lighting is per pixel: the software rasteriser shades vertices on one thread but pixels on all.
//
// A baked surface with no changing lamp near it (BAKED without LIGHTS) needs per pixel only its two
// sets of texture coordinates and the vertex colour, whose alpha (unused by opaque surfaces) carries
// the fog factor worked out here. Every value passed to the pixels costs the rasteriser's
// single-threaded triangle setup, so that variant passes few.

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
#if defined(BAKED) && !defined(LIGHTS)
#define VERTEX_FOG
uniform vec3 cameraPos;
uniform vec4 fogParams;       // x: unused, y: density, z: start, w: end
#else
out vec3 worldPos;
out vec3 worldNormal;
#endif

void main()
{
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
#ifdef BAKED
    uv2 = vertexTexCoord2;
#endif
#ifdef VERTEX_FOG
    vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
#if FOG_MODE == 1
    float fog = clamp((fogParams.w - length(p - cameraPos)) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
#elif FOG_MODE == 2
    float fog = exp(-fogParams.y * length(p - cameraPos));
#elif FOG_MODE == 3
    vec3 dv = p - cameraPos;
    float fog = exp(-fogParams.y * fogParams.y * dot(dv, dv));
#else
    float fog = 1.0;
#endif
    vcolor = vec4(vertexColor.rgb, fog);
#else
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    vcolor = vertexColor;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
