#version 330

// The highlight's outline laid over the finished picture, alpha-blended: the final pass's outline
// (final.fs, OUTLINE) drawn only over the highlighted things' part of the window, so that aiming at
// something does not send the whole picture through a target and a full-screen pass.
uniform sampler2D maskTex;       // highlight silhouettes, the window's size
uniform vec4 outline;            // y: radius in mask texels, zw: mask texel size

out vec4 finalColor;

void main()
{
    vec2 uv = gl_FragCoord.xy * outline.zw;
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
    finalColor = best;
}
