#version 330

// What a blur of a bright quadrilateral adds around it, worked out from the pixel's distances to
// the quadrilateral's two pairs of opposite edges (in blur radii, positive inside) instead of by
// reading the picture. For one pair a1, a2 the blurred coverage across it is
// Phi(a1) + Phi(a2) - 1 (exactly the difference of two Gaussian edges for a rectangle); the two
// pairs multiply. Phi is the normal distribution's integral, approximated by a smoothstep over
// -2.2..2.2 (its slope at 0 is 0.34 against 0.40: a shade softer, and a few multiplies a pixel
// where an exponential costs the software rasteriser far more).
// The colour is screened over the picture (src + dst * (1 - src)), which like the tone curve
// adds little where the picture is already bright.
in vec4 edges;       // distances to the first pair of edges (xy) and to the second (zw)
in vec3 glowColor;

out vec4 finalColor;

vec2 phi(vec2 x)
{
    return smoothstep(-2.2, 2.2, x);
}

void main()
{
    vec2 a = phi(edges.xy);
    vec2 b = phi(edges.zw);
    float g = max(a.x + a.y - 1.0, 0.0) * max(b.x + b.y - 1.0, 0.0);
    finalColor = vec4(glowColor * g, 1.0);
}
