using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Skidline.Platform;

/// <summary>Lets the Windows build, a window program without a console, print into the console that started it.</summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    [SupportedOSPlatform("windows")]
    public static void AttachToParent()
    {
        // Started from Explorer there is no parent console: the call fails and the output goes nowhere, as for any window program.
        try { AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
