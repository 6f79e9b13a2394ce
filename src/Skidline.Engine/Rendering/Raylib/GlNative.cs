/*
 * Gives the window renderer direct OpenGL calls for winding, flushing, shadow samplers,
 * multisampled buffers and copies to the window. Load copies the function pointers into static
 * fields once, and the wrappers call through them, so it must run first, with the window's GL
 * context already made. The calls act on that context's current state, so what is bound or enabled
 * beforehand matters. A multisampled picture is built with AttachMultisample on a bound
 * framebuffer, copied out by ResolveToScreen, and its buffers are given back through
 * DeleteRenderbuffer.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not expose, reached through the function pointers raylib's GL loader keeps
/// (exports named <c>glad_glXxx</c>). Missing pointers make the calls do nothing.
/// </summary>
internal static unsafe class GlNative
{
    /// <summary>
    /// These constants are OpenGL's own numbers and must keep their values; the two winding modes
    /// are int to match the frontFace pointer.
    /// </summary>
    public const int GL_CW = 0x0900;
    public const int GL_CCW = 0x0901;
    public const uint GL_DEPTH_BUFFER_BIT = 0x00000100;

    /// <summary>
    /// Each pointer type must match its GL function's parameters in order and size: the casts in
    /// Load are unchecked, and a mismatch would corrupt the call.
    /// </summary>
    private static delegate* unmanaged<int, void> frontFace;
    private static delegate* unmanaged<void> finish, flush;

    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<uint, byte*> getString;
    public const uint GL_RENDERER = 0x1F01;
    private static delegate* unmanaged<uint, uint, void> bindTexture, bindFramebuffer, bindRenderbuffer;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers, deleteRenderbuffers;
    private static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static bool loaded;

    public const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601,
        GL_TEXTURE_COMPARE_MODE = 0x884C, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_LEQUAL = 0x0203,
        GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41,
        GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00,
        GL_COLOR_BUFFER_BIT = 0x00004000, GL_NEAREST = 0x2600, GL_MAX_SAMPLES = 0x8D57;

    public static void Load()
    {
        if (loaded) return;
        // Set before anything can fail, so a failed load is not tried again and the pointers stay
        // null. For the same reason, a call made before the GL loader has filled its variables
        // would keep their zeros for good.
        loaded = true;
        // Resolved for the binding's assembly, to reach the library raylib itself runs from;
        // another copy would have its own, unfilled pointers.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        frontFace = (delegate* unmanaged<int, void>)Read(lib, "glad_glFrontFace");
        finish = (delegate* unmanaged<void>)Read(lib, "glad_glFinish");
        flush = (delegate* unmanaged<void>)Read(lib, "glad_glFlush");

        clear = (delegate* unmanaged<uint, void>)Read(lib, "glad_glClear");
        getString = (delegate* unmanaged<uint, byte*>)Read(lib, "glad_glGetString");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Read(lib, "glad_glBindTexture");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Read(lib, "glad_glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Read(lib, "glad_glBindRenderbuffer");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)Read(lib, "glad_glTexParameteri");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Read(lib, "glad_glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Read(lib, "glad_glDeleteRenderbuffers");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Read(lib, "glad_glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Read(lib, "glad_glFramebufferRenderbuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Read(lib, "glad_glBlitFramebuffer");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Read(lib, "glad_glGetIntegerv");
    }

    // The exports are variables holding the function pointers, not the functions themselves.
    private static nint Read(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    /// <summary>Waits until everything drawn so far is finished (the bench's pass timings).</summary>
    public static void Finish()
    {
        // This stalls the calling thread, so the renderer uses it only while timing passes.
        // Vertices still in raylib's batch are not covered: HandOver draws the batch first.
        if (finish != null) finish();
    }

    /// <summary>Hands what is drawn so far to the renderer without waiting for it.</summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>
    /// The mode stays set until changed. RenderCamera picks clockwise for its meshes,
    /// counter-clockwise in a mirrored pass, and goes back to counter-clockwise when done.
    /// </summary>
    public static void FrontFace(int mode)
    {
        if (frontFace != null) frontFace(mode);
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", …), or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        if (getString == null) return "";
        var p = getString(GL_RENDERER);
        // GL owns the returned bytes, so they are copied into a string. An empty name makes
        // IsSoftware answer false, and the renderer then takes the graphics-card paths.
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Sets a depth texture to compare in the sampler, blended over the four nearest texels (shadow lookups).</summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (bindTexture == null || texParameteri == null) return false;
        bindTexture(GL_TEXTURE_2D, texture);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_LINEAR);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_LINEAR);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, (int)GL_COMPARE_REF_TO_TEXTURE);
        // A lookup passes where the compared depth is at most the stored one: against a stored
        // 0.55, 0.40 gives 1 (lit) and 0.60 gives 0.
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, (int)GL_LEQUAL);
        bindTexture(GL_TEXTURE_2D, 0);
        return true;
    }

    /// <summary>Whether multisampled off-screen pictures can be made and resolved here.</summary>
    public static bool HasMultisample => renderbufferStorageMultisample != null && blitFramebuffer != null && genRenderbuffers != null
        && bindRenderbuffer != null && framebufferRenderbuffer != null && bindFramebuffer != null;

    public static int MaxSamples()
    {
        if (getIntegerv == null) return 0;
        // Starts at 0 so that a query GL rejects, which writes nothing, also reports no samples.
        int n = 0;
        getIntegerv(GL_MAX_SAMPLES, &n);
        return n;
    }

    /// <summary>A multisampled renderbuffer attached to the bound framebuffer; returns its name.</summary>
    public static uint AttachMultisample(uint attachment, uint format, int samples, int width, int height)
    {
        // Needs HasMultisample to be true, which covers the pointers called here. Storage goes to
        // the bound renderbuffer, so binding comes first; unbinding at the end does not detach it.
        // The caller owns the name, and must give a framebuffer's attachments the same sample
        // count for it to be complete.
        uint rb = 0;
        genRenderbuffers(1, &rb);
        bindRenderbuffer(GL_RENDERBUFFER, rb);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, format, width, height);
        framebufferRenderbuffer(GL_FRAMEBUFFER, attachment, GL_RENDERBUFFER, rb);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        return rb;
    }

    public static void DeleteRenderbuffer(uint rb)
    {
        if (rb != 0 && deleteRenderbuffers != null) deleteRenderbuffers(1, &rb);
    }

    /// <summary>
    /// Binds for both reading and drawing; 0 is the window.
    /// </summary>
    public static void BindFramebuffer(uint fbo)
    {
        if (bindFramebuffer != null) bindFramebuffer(GL_FRAMEBUFFER, fbo);
    }

    /// <summary>Copies (and so resolves) a framebuffer's colour onto the window's.</summary>
    public static void ResolveToScreen(uint fbo, int width, int height) => BlitToScreen(fbo, width, height, width, height, GL_NEAREST);

    /// <summary>Draws a picture onto the window scaled to the window's size, blended between its pixels.</summary>
    public static void ScaleToScreen(uint fbo, int width, int height, int screenWidth, int screenHeight) =>
        BlitToScreen(fbo, width, height, screenWidth, screenHeight, GL_LINEAR);

    /// <summary>
    /// Copies colour only, which is what allows the linear filter: GL refuses it for depth. A
    /// multisampled source must keep its size, so ResolveToScreen passes the same one twice, while
    /// ScaleToScreen may stretch 896×504 to 1280×720. Ends with the window bound for both reading
    /// and drawing, so later draws land there.
    /// </summary>
    private static void BlitToScreen(uint fbo, int width, int height, int screenWidth, int screenHeight, uint filter)
    {
        bindFramebuffer(GL_READ_FRAMEBUFFER, fbo);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, screenWidth, screenHeight, GL_COLOR_BUFFER_BIT, filter);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    public static void ClearDepth()
    {
        // GL skips this clear while depth writing is off, so RenderCamera enables the depth mask
        // first. Colour stays, letting a camera draw over the earlier picture.
        if (clear != null) clear(GL_DEPTH_BUFFER_BIT);
    }
}
