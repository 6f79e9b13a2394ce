using System.Reflection;
using System.Runtime.InteropServices;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not expose, reached through the function pointers raylib's GL loader keeps
/// (exports named <c>glad_glXxx</c>). Missing pointers make the calls do nothing.
/// </summary>
internal static unsafe class GlNative
{
    public const int GL_CW = 0x0900;
    public const int GL_CCW = 0x0901;
    public const uint GL_DEPTH_BUFFER_BIT = 0x00000100;

    private static delegate* unmanaged<int, void> frontFace;
    private static delegate* unmanaged<uint, void> clear;
    private static bool loaded;

    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        frontFace = (delegate* unmanaged<int, void>)Read(lib, "glad_glFrontFace");
        clear = (delegate* unmanaged<uint, void>)Read(lib, "glad_glClear");
    }

    // The exports are variables holding the function pointers, not the functions themselves.
    private static nint Read(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    public static void FrontFace(int mode)
    {
        if (frontFace != null) frontFace(mode);
    }

    public static void ClearDepth()
    {
        if (clear != null) clear(GL_DEPTH_BUFFER_BIT);
    }
}
