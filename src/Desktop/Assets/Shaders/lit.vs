#version 330

// World geometry. Positions, normals and lighting stay in the game's own (left-handed) world space;
// only the view matrix inside mvp converts to the graphics library's right-handed clip space.
// Lighting is per pixel: the software rasteriser shades vertices on one thread but pixels on all.
//
// A baked surface with no changing lamp near it (BAKED without LIGHTS) needs nothing per pixel but
// its texture coordinates and one vec4: the baked light and the fog factor, worked out here. Every
// value passed to the pixels costs the rasteriser's single-threaded triangle setup, so that variant
// passes no more of them than the plainest textured shader.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef BAKED
in vec4 vertexTangent;        // baked light: rgb the light (ambient and steady lamps, vertex colour included)
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform; // xy: tiling, zw: offset

out vec2 uv;
#if defined(BAKED) && !defined(LIGHTS)
#define VERTEX_FOG
uniform vec3 cameraPos;
uniform vec4 fogParams;       // x: unused, y: density, z: start, w: end
out vec4 baked;               // rgb: baked light, a: how much of the surface shows through the fog
#else
out vec3 worldPos;
out vec3 worldNormal;
out vec4 vcolor;
#ifdef BAKED
out vec3 baked;
#endif
#endif

void main()
{
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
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
    baked = vec4(vertexTangent.rgb, fog);
#else
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    vcolor = vertexColor;
#ifdef BAKED
    baked = vertexTangent.rgb;
#endif
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
