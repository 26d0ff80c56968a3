// The glow of the bloom passes is kept in 8-bit targets, which the software rasteriser writes and
// reads far faster than float ones: as the square root of a sixteenth of its value, so that colours
// up to 16 fit and the faint edges of a glow, where banding would show, keep the finest steps.
// Blurs decode each tap and encode the sum: the blur itself stays linear.
vec3 encodeGlow(vec3 c)
{
    return sqrt(clamp(c * 0.0625, 0.0, 1.0));
}

vec3 decodeGlow(vec3 e)
{
    return e * e * 16.0;
}
