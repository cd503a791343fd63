using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The one OpenGL call raylib does not expose: clearing depth alone (a camera drawing over another).
/// Resolved from the system's GL library on first use; without it the clear is skipped.</summary>
internal static unsafe class NativeGl
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> clear;
    static bool resolved;

    public static void ClearDepth()
    {
        if (!resolved) Resolve();
        if (clear is null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        clear(DepthBufferBit);
    }

    static void Resolve()
    {
        resolved = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                clear = (delegate* unmanaged<uint, void>)fn;
                return;
            }
    }
}
