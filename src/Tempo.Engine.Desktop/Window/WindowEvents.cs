using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The window's mouse-button and key events as they arrive, between frames.
/// <para>
/// The window library reads its buttons once a frame, so a click whose press and release both come
/// between two frames (a quick click, a touchpad tap) never shows as pressed, and F12 also makes it
/// save a picture of its own, numbered from 0 in its working folder, besides ours. Its window system
/// layer (GLFW, built into the library) hands every event to a callback as it comes; the library does
/// not export the functions that set those callbacks, but they are in its symbol table. So on Linux
/// this finds them there, checked against an exported function of the same loaded file, and puts a
/// callback of ours in front of the library's: button events are queued here and passed on; F12 is
/// kept here and not passed on. Each frame then takes at most one queued change per button, so a press
/// and a release between two frames are a press for one frame and a release in the next.
/// </para>
/// Where the functions cannot be found (another system, a library without its symbol table), the
/// window works as before, from the held states once a frame.
/// </summary>
public static unsafe class WindowEvents
{
    const int GlfwPress = 1, GlfwRelease = 0, GlfwKeyF12 = 301;
    static IntPtr hookedWindow;
    static bool tried;
    static string failure;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> libraryButtonCallback;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> libraryKeyCallback;
    static readonly ButtonQueue[] buttons = { new(), new() };
    static int f12Presses;

    /// <summary>True while the open window's events come through here.</summary>
    public static bool hooked => hookedWindow != IntPtr.Zero && hookedWindow == (IntPtr)Raylib.GetWindowHandle();

    /// <summary>Why the events could not be hooked, or null.</summary>
    public static string hookFailure => failure;

    /// <summary>Hooks the open window's events if not done yet (a new window is hooked anew).</summary>
    public static void Hook()
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero || window == hookedWindow) return;
        if (tried && failure != null) return;
        tried = true;
        if (!Find(out var setButton, out var setKey, out failure))
        {
            Log.Info("Window: quick clicks may be missed, and F12 also saves the window library's own picture: " + failure);
            return;
        }
        foreach (var b in buttons) b.Clear();
        f12Presses = 0;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setButton;
        libraryButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        var setK = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setKey;
        libraryKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setK(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        hookedWindow = window;
    }

    /// <summary>The window is closing: the next one is hooked anew (it may come at the same address).</summary>
    public static void Forget()
    {
        hookedWindow = IntPtr.Zero;
        foreach (var b in buttons) b.Clear();
        f12Presses = 0;
    }

    /// <summary>
    /// Whether <paramref name="button"/> (0 left, 1 right) is held in the frame about to run: the next
    /// queued change if there is one, else what the library reads now (<paramref name="libraryHeld"/>).
    /// </summary>
    public static bool Held(int button, bool libraryHeld) =>
        hooked && button is 0 or 1 ? buttons[button].Next(libraryHeld) : libraryHeld;

    /// <summary>F12 presses since the last call (the library never sees them).</summary>
    public static int TakeF12Presses()
    {
        int n = f12Presses;
        f12Presses = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button is 0 or 1 && (action == GlfwPress || action == GlfwRelease)) buttons[button].Add(action == GlfwPress);
        if (libraryButtonCallback != null) libraryButtonCallback(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key == GlfwKeyF12)
        {
            if (action == GlfwPress) f12Presses++;
            return;
        }
        if (libraryKeyCallback != null) libraryKeyCallback(window, key, scancode, action, mods);
    }

    // ------------------------------------------------------------------ finding the functions

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo { public IntPtr fileName, fileBase, symbolName, symbolAddress; }

    static bool Find(out IntPtr setButton, out IntPtr setKey, out string why)
    {
        setButton = setKey = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { why = "the window's own events are reached on 64-bit Linux only"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
            { why = "the window library is not loaded"; return false; }
            if (!DlAddress(initWindow, out var info)) { why = "the window library's file cannot be found"; return false; }
            string path = Marshal.PtrToStringUTF8(info.fileName);
            var symbols = ElfSymbols.Functions(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (!symbols.TryGetValue("InitWindow", out var init) || (IntPtr)((long)info.fileBase + (long)init) != initWindow)
            { why = $"'{path}' does not match the library loaded"; return false; }
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var b) || !symbols.TryGetValue("glfwSetKeyCallback", out var k))
            { why = $"'{path}' has no symbol table with its window system's functions"; return false; }
            setButton = (IntPtr)((long)info.fileBase + (long)b);
            setKey = (IntPtr)((long)info.fileBase + (long)k);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            why = e.Message;
            return false;
        }
    }

    static bool DlAddress(IntPtr address, out DlInfo info)
    {
        info = default;
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "dladdr", out var f)) continue;
            var dladdr = (delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)f;
            DlInfo found;
            if (dladdr(address, &found) == 0 || found.fileName == IntPtr.Zero) return false;
            info = found;
            return true;
        }
        return false;
    }
}

/// <summary>
/// One button's changes as they came, handed out one per frame: a press and a release between two
/// frames come out as held for one frame and released the next.
/// </summary>
public sealed class ButtonQueue
{
    /// <summary>Changes kept at most; a burst beyond it loses whole clicks, never the state they end in.</summary>
    public const int MaxQueued = 8;

    readonly Queue<bool> changes = new();
    bool held;

    public int pending => changes.Count;

    public void Add(bool down)
    {
        changes.Enqueue(down);
        // Drop the oldest press-and-release pair: what is left still alternates and ends where the button is.
        while (changes.Count > MaxQueued) { changes.Dequeue(); changes.Dequeue(); }
    }

    /// <summary>The state for the next frame: the next change that changes something, else <paramref name="libraryHeld"/>.</summary>
    public bool Next(bool libraryHeld)
    {
        while (changes.Count > 0)
        {
            bool next = changes.Dequeue();
            if (next != held) return held = next;
        }
        return held = libraryHeld;
    }

    public void Clear() { changes.Clear(); held = false; }
}

/// <summary>Function symbols of a 64-bit little-endian ELF shared object, from its symbol table.</summary>
public static class ElfSymbols
{
    const int SymbolTable = 2, Function = 2;

    /// <summary>The values (addresses relative to where the object is loaded) of the named function symbols found.</summary>
    public static Dictionary<string, ulong> Functions(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new FormatException("not an ELF file");
        if (span[4] != 2 || span[5] != 1) throw new FormatException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        if (sectionSize < 64) throw new FormatException("bad section header size");
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Slice(span, sectionsAt + (ulong)(i * sectionSize), 64);
            if (U32(header, 4) != SymbolTable) continue;
            ulong at = U64(header, 0x18), size = U64(header, 0x20), entry = U64(header, 0x38);
            int link = (int)U32(header, 0x28);
            if (entry < 24 || link >= sectionCount) throw new FormatException("bad symbol table");
            var strings = Slice(span, sectionsAt + (ulong)(link * sectionSize), 64);
            var text = Slice(span, U64(strings, 0x18), U64(strings, 0x20));
            var table = Slice(span, at, size);
            for (ulong s = 0; s + 24 <= size; s += entry)
            {
                var sym = table.Slice((int)s, 24);
                if ((sym[4] & 0xF) != Function) continue;
                ulong value = U64(sym, 8);
                if (value == 0) continue;
                string name = NameAt(text, U32(sym, 0));
                if (name != null && wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    static string NameAt(ReadOnlySpan<byte> text, uint offset)
    {
        if (offset >= text.Length) return null;
        var rest = text[(int)offset..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? null : System.Text.Encoding.ASCII.GetString(rest[..end]);
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> s, ulong at, ulong length)
    {
        if (at > (ulong)s.Length || length > (ulong)s.Length - at) throw new FormatException("a section lies outside the file");
        return s.Slice((int)at, (int)length);
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
