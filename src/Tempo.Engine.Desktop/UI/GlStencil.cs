using System.Runtime.InteropServices;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The few stencil calls of the system OpenGL library that the window library does not wrap.
/// They act on the window's current context. <see cref="available"/> is false where the library
/// or a call cannot be found; masks then clip to their rectangles only.
/// </summary>
internal static unsafe class GlStencil
{
    public const uint Equal = 0x0202, NotEqual = 0x0205, Always = 0x0207;
    public const uint Keep = 0x1E00, Incr = 0x1E02, Decr = 0x1E03;
    const uint StencilTest = 0x0B90, StencilBufferBit = 0x0400;

    static readonly delegate* unmanaged<uint, void> enable, disable;
    static readonly delegate* unmanaged<uint, int, uint, void> stencilFunc;
    static readonly delegate* unmanaged<uint, uint, uint, void> stencilOp;
    static readonly delegate* unmanaged<byte, byte, byte, byte, void> colorMask;
    static readonly delegate* unmanaged<int, void> clearStencil;
    static readonly delegate* unmanaged<uint, void> clear;
    public static readonly bool available;

    static GlStencil()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var h)) return;
        nint F(string name) => NativeLibrary.TryGetExport(h, name, out var p) ? p : 0;
        nint e = F("glEnable"), d = F("glDisable"), sf = F("glStencilFunc"), so = F("glStencilOp"),
             cm = F("glColorMask"), cs = F("glClearStencil"), c = F("glClear");
        if (e == 0 || d == 0 || sf == 0 || so == 0 || cm == 0 || cs == 0 || c == 0) return;
        enable = (delegate* unmanaged<uint, void>)e;
        disable = (delegate* unmanaged<uint, void>)d;
        stencilFunc = (delegate* unmanaged<uint, int, uint, void>)sf;
        stencilOp = (delegate* unmanaged<uint, uint, uint, void>)so;
        colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)cm;
        clearStencil = (delegate* unmanaged<int, void>)cs;
        clear = (delegate* unmanaged<uint, void>)c;
        available = true;
    }

    public static void Begin() { clearStencil(0); clear(StencilBufferBit); enable(StencilTest); Test(Always, 0); }
    public static void End() { Test(Always, 0); disable(StencilTest); }

    /// <summary>Draw only where the stencil compares <paramref name="func"/> to <paramref name="reference"/>; leave it as it is.</summary>
    public static void Test(uint func, int reference) { stencilFunc(func, reference, 0xFF); stencilOp(Keep, Keep, Keep); }

    /// <summary>Where the stencil equals <paramref name="reference"/>, step it by <paramref name="op"/>, drawing no colour.</summary>
    public static void Write(int reference, uint op) { stencilFunc(Equal, reference, 0xFF); stencilOp(Keep, Keep, op); colorMask(0, 0, 0, 0); }
    public static void ColourOn() => colorMask(1, 1, 1, 1);
}
