using RL = Raylib_cs;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// Where the cameras that draw to the screen draw when the quality level smooths edges: an off-screen picture
/// the size of the window, either multisampled (resolved onto the window) or plain (drawn onto the window
/// through the edge-smoothing pass). The window itself has no multisampling, so the choice can follow the
/// quality level at any time.
/// </summary>
internal sealed class ScenePicture : IDisposable
{
    private uint fbo, colour, depth;
    private RL.RenderTexture2D plain;
    private int width, height, samples = -1;

    /// <summary>The framebuffer the screen cameras draw into, or 0 for the window's own.</summary>
    public uint Framebuffer { get; private set; }

    /// <summary>The plain picture's colour (valid when the last <see cref="Prepare"/> chose the smoothing pass).</summary>
    public RL.Texture2D Texture => plain.Texture;

    public int Width => width;
    public int Height => height;

    /// <summary>0: none; 1: plain picture for the smoothing pass; 2 or more: multisampled with that many samples.</summary>
    public int Samples => samples;

    /// <summary>Makes (or keeps) the picture for this frame; false when the window is drawn to directly.</summary>
    public bool Prepare(int mode, int w, int h)
    {
        if (mode >= 2)
        {
            int max = GlNative.HasMultisample ? GlNative.MaxSamples() : 0;
            mode = max >= 2 ? System.Math.Min(mode, max) : 1;
        }
        if (mode <= 0 || w <= 0 || h <= 0)
        {
            Dispose();
            return false;
        }
        if (mode == samples && w == width && h == height && Framebuffer != 0) return true;
        Dispose();
        width = w;
        height = h;
        if (mode == 1)
        {
            plain = RL.Raylib.LoadRenderTexture(w, h);
            RL.Raylib.SetTextureFilter(plain.Texture, RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(plain.Texture, RL.TextureWrap.Clamp);
            Framebuffer = plain.Id;
        }
        else
        {
            fbo = RL.Rlgl.LoadFramebuffer();
            GlNative.BindFramebuffer(fbo);
            colour = GlNative.AttachMultisample(GlNative.GL_COLOR_ATTACHMENT0, GlNative.GL_RGBA8, mode, w, h);
            depth = GlNative.AttachMultisample(GlNative.GL_DEPTH_ATTACHMENT, GlNative.GL_DEPTH_COMPONENT24, mode, w, h);
            GlNative.BindFramebuffer(0);
            if (!RL.Rlgl.FramebufferComplete(fbo))
            {
                Dispose();
                return Prepare(1, w, h);
            }
            Framebuffer = fbo;
        }
        samples = mode;
        return true;
    }

    /// <summary>Copies the multisampled picture onto the window (the plain one is drawn by the smoothing pass).</summary>
    public void Resolve()
    {
        if (samples >= 2 && fbo != 0) GlNative.ResolveToScreen(fbo, width, height);
    }

    public void Dispose()
    {
        if (plain.Id != 0) RL.Raylib.UnloadRenderTexture(plain);
        plain = default;
        // Unloading the framebuffer deletes its depth buffer too.
        if (fbo != 0) RL.Rlgl.UnloadFramebuffer(fbo);
        GlNative.DeleteRenderbuffer(colour);
        fbo = colour = depth = 0;
        Framebuffer = 0;
        samples = -1;
        width = height = 0;
    }
}
