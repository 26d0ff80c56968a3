/*
 * Builds a framebuffer with one colour texture and, on request, a depth renderbuffer, and frees
 * them again. Create is the way in: it attaches the parts, checks completeness, and only then
 * wraps the handles in an object, so a caller gets a complete target or an exception. Depth can be
 * borrowed from another target by passing that target's DepthId as sharedDepth. The ownership
 * recorded at creation decides how Dispose treats it.
 */
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

/// <summary>An off-screen colour target, optionally half-float and optionally with a depth buffer.</summary>
internal sealed unsafe class GpuTarget : IDisposable
{
    /// <summary>
    /// True only when Create allocated the depth buffer itself; false both for a borrowed one and
    /// for none, which Dispose tells apart by the depth id.
    /// </summary>
    private readonly bool ownsDepth;

    private GpuTarget(RenderTexture2D rt, bool hdr, bool ownsDepth)
    {
        Target = rt;
        Hdr = hdr;
        this.ownsDepth = ownsDepth;
    }

    public RenderTexture2D Target { get; }

    public Texture2D Texture => Target.Texture;

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    public bool Hdr { get; }

    /// <summary>The depth renderbuffer's id (0 for none).</summary>
    public uint DepthId => Target.Depth.Id;

    /// <param name="depth">Create a depth buffer.</param>
    /// <param name="sharedDepth">Attach this existing depth renderbuffer instead (not freed by this target).</param>
    public static GpuTarget Create(int width, int height, bool hdr, bool depth, uint sharedDepth = 0, bool bilinear = true)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) throw new InvalidOperationException("Could not create a framebuffer.");
        Rlgl.EnableFramebuffer(rt.Id);
        var format = hdr ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        // High dynamic range in 32 bits per pixel when the platform allows it; half floats otherwise.
        uint packed = hdr ? GlPacked.CreateTexture(width, height) : 0;
        // An id of 0 from the packed path selects the ordinary texture. Format stays the
        // half-float one for hdr either way, so it does not reveal which was used.
        rt.Texture = new Texture2D
        {
            Id = packed != 0 ? packed : Rlgl.LoadTexture(null, width, height, format, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = format,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool owns = false;
        // sharedDepth wins over depth: with depth false and sharedDepth 7, renderbuffer 7 is
        // attached and owns stays false.
        if (sharedDepth != 0 || depth)
        {
            uint depthId = sharedDepth != 0 ? sharedDepth : Rlgl.LoadTextureDepth(width, height, true);
            owns = sharedDepth == 0;
            rt.Depth = new Texture2D { Id = depthId, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            Rlgl.FramebufferAttach(rt.Id, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        // This binds the default framebuffer, not whichever was bound before, so a caller in the
        // middle of a pass must bind its own target again.
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(rt.Id);
            Rlgl.UnloadTexture(rt.Texture.Id);
            throw new InvalidOperationException($"The {(hdr ? "half-float" : "8-bit")} render target {width}x{height} is not complete.");
        }
        var filter = bilinear ? TextureFilter.Bilinear : TextureFilter.Point;
        Raylib.SetTextureFilter(rt.Texture, filter);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return new GpuTarget(rt, hdr, owns);
    }

    public void SetWrap(bool repeat) => Raylib.SetTextureWrap(Target.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);

    public void SetFilter(bool bilinear) => Raylib.SetTextureFilter(Target.Texture, bilinear ? TextureFilter.Bilinear : TextureFilter.Point);

    /// <summary>
    /// When this target owns its depth buffer, that buffer goes too, so targets borrowing it must
    /// not be drawn to afterwards.
    /// </summary>
    public void Dispose()
    {
        if (Target.Depth.Id != 0 && !ownsDepth)
        {
            // Detach a shared depth buffer first: unloading a framebuffer deletes what is attached to it.
            Rlgl.EnableFramebuffer(Target.Id);
            Rlgl.FramebufferAttach(Target.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.DisableFramebuffer();
        }
        Rlgl.UnloadFramebuffer(Target.Id);
        // Unloading the framebuffer does not free the colour texture, hence the separate call.
        Rlgl.UnloadTexture(Target.Texture.Id);
    }
}
