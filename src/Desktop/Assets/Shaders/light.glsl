// Ambient light plus the lights of the surface's cell in the light grid: a texture holding, per
// cell of the ground plane around the camera, four indices into the frame's light table (index 0
// marks an empty slot). POINT_LIGHTS_ONLY leaves out the spot cone when the frame has no spot lights.
// With BAKED the ambient light is already in the baked light and is not added; with NO_FILL the
// fill texture is not read. ONE_LIGHT shades with entry 1 of the table alone, without the grid: a
// frame whose only light outside the maps is the flashlight pays for one spot light and nothing more.

#define MAX_VIEW_LIGHTS 128

uniform vec3 ambient;
uniform sampler2D lightGrid;          // RGBA8: four light indices per cell
uniform sampler2D lightFill;          // RGB8: light of the lamps a cell left out, filtered between cells
uniform float fillScale;              // light of a fill texel at full value
uniform vec4 gridParams;              // xy: world X and Z of the grid corner, z: 1 / cell size, w: cells per side
uniform vec4 lightPos[MAX_VIEW_LIGHTS];   // xyz: position, w: 1 / range^2
uniform vec4 lightColor[MAX_VIEW_LIGHTS]; // rgb: colour * intensity, w: cone offset
#ifndef POINT_LIGHTS_ONLY
uniform vec4 lightDir[MAX_VIEW_LIGHTS];   // xyz: direction of the beam, w: cone scale (0 for point lights)
#endif

vec3 oneLight(int i, vec3 p, vec3 n)
{
    vec3 toLight = lightPos[i].xyz - p;
    float d2 = max(dot(toLight, toLight), 1e-4);
    float inv = inversesqrt(d2);
    // Inverse-square falloff, windowed so that it reaches exactly zero at the light's range.
    float f = d2 * lightPos[i].w;
    float window = max(1.0 - f * f, 0.0);
    // A little wrap keeps walls beside a ceiling lamp from going black at grazing angles.
    float ndl = clamp(dot(n, toLight) * (inv * 0.8333) + 0.1667, 0.0, 1.0);
#ifdef POINT_LIGHTS_ONLY
    return lightColor[i].rgb * (window * window * ndl / (1.0 + d2));
#else
    float cone = clamp(dot(lightDir[i].xyz, toLight) * (-inv * lightDir[i].w) + lightColor[i].w, 0.0, 1.0);
    return lightColor[i].rgb * (window * window * cone * cone * ndl / (1.0 + d2));
#endif
}

#ifdef ONE_LIGHT
vec3 shade(vec3 p, vec3 n)
{
#ifdef BAKED
    return oneLight(1, p, n);
#else
    return ambient + oneLight(1, p, n);
#endif
}
#else
vec3 shade(vec3 p, vec3 n)
{
    int size = int(gridParams.w);
    vec2 g = (p.xz - gridParams.xy) * gridParams.z;
    ivec2 cell = clamp(ivec2(floor(g)), ivec2(0), ivec2(size - 1));
    ivec4 ids = ivec4(texelFetch(lightGrid, cell, 0) * 255.0 + 0.5);
#ifdef BAKED
    vec3 sum = vec3(0.0);
#else
    vec3 sum = ambient;
#endif
#ifndef NO_FILL
    sum += texture(lightFill, g / gridParams.w).rgb * fillScale;
#endif
    // A cell's indices are sorted strongest first with the empty ones last, so the loop can stop at
    // the first empty slot. Unlike an if/else, a loop really does end early on the software
    // rasteriser once every pixel of a block has left it, so sparse cells cost less.
    for (int k = 0; k < 4; k++)
    {
        int id = ids[k];
        if (id == 0) break;
        sum += oneLight(id, p, n);
    }
    return sum;
}
#endif
