using System.Runtime.InteropServices;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Copies a picture from one framebuffer to another on the graphics side, pixel for pixel, with the
/// system OpenGL library's blit (the window library's binding of it takes no arguments). Where the
/// library or a call cannot be found, <see cref="available"/> is false and pictures are copied
/// through memory instead.
/// </summary>
internal static unsafe class GpuCopy
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600, ScissorTest = 0x0C11;

    static readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    static readonly delegate* unmanaged<uint, byte> isEnabled;
    static readonly delegate* unmanaged<uint, void> enable, disable;
    public static readonly bool available;

    static GpuCopy()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var h)) return;
        nint F(string name) => NativeLibrary.TryGetExport(h, name, out var p) ? p : 0;
        nint bind = F("glBindFramebuffer"), blit = F("glBlitFramebuffer"), on = F("glIsEnabled"), e = F("glEnable"), d = F("glDisable");
        if (bind == 0 || blit == 0 || on == 0 || e == 0 || d == 0) return;
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bind;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        isEnabled = (delegate* unmanaged<uint, byte>)on;
        enable = (delegate* unmanaged<uint, void>)e;
        disable = (delegate* unmanaged<uint, void>)d;
        available = true;
    }

    /// <summary>Copies the <paramref name="width"/> × <paramref name="height"/> colour picture of
    /// framebuffer <paramref name="from"/> into <paramref name="to"/>, then binds <paramref name="restore"/>.</summary>
    public static void Copy(uint from, uint to, int width, int height, uint restore)
    {
        // A blit is clipped by the scissor rectangle like any drawing.
        bool scissor = isEnabled(ScissorTest) != 0;
        if (scissor) disable(ScissorTest);
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, restore);
        if (scissor) enable(ScissorTest);
    }
}
