// The highlight's outline: a pixel outside the highlighted silhouettes takes the colour of the
// nearest one within the outline's radius (two rings of twelve reads), transparent where none is.
// Shared by the final pass and the outline drawn over a finished picture, so both draw the same edge.
uniform sampler2D maskTex;       // highlight silhouettes
uniform vec4 outline;            // y: radius in mask texels, zw: mask texel size

vec4 outlineAt(vec2 uv)
{
    vec4 best = vec4(0.0);
    if (texture(maskTex, uv).a < 0.5)
    {
        for (int i = 0; i < 12; i++)
        {
            float ang = float(i) * 0.5235988;
            vec2 o = vec2(cos(ang), sin(ang)) * outline.y * outline.zw;
            vec4 s = texture(maskTex, uv + o);
            vec4 s2 = texture(maskTex, uv + o * 0.5);
            if (s2.a > best.a) best = s2;
            if (s.a > best.a) best = s;
        }
    }
    return best;
}
