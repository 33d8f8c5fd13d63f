using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The stencil test, which Raylib's rlgl layer does not offer, reached through the GL entry points Raylib itself
/// loaded (its exported loader pointers). Where they cannot be found, or the window has no stencil buffer,
/// <see cref="HasStencil"/> is false and the calls do nothing.
/// </summary>
internal static unsafe class GlState
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    private const uint StencilTest = 0x0B90, StencilBits = 0x0D57, NotEqual = 0x0205, Keep = 0x1E00, Replace = 0x1E01, StencilBufferBit = 0x0400;
    // the addresses of Raylib's loader pointers, read at each call (they are filled when a window opens)
    private static IntPtr enable, disable, clear, stencilFunc, stencilOp, genRenderbuffers, bindRenderbuffer, renderbufferStorage, flush;
    private const uint Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0;
    private static bool resolved, hasStencil;

    /// <summary>True when the stencil test can be used (first asked with the window open and its framebuffer bound).</summary>
    public static bool HasStencil { get { Resolve(); return hasStencil; } }

    /// <summary>
    /// Clears colour, depth and stencil in one go. The software renderer clears a combined depth and stencil buffer
    /// much faster whole than the depth alone (which must keep the stencil bits of every pixel).
    /// </summary>
    public static void ClearAll(Raylib_cs.Color color)
    {
        if (!HasStencil) { Raylib.ClearBackground(color); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ((delegate* unmanaged[Cdecl]<uint, void>)*(IntPtr*)clear)(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>
    /// From now on a fragment is drawn only where the stencil does not hold <paramref name="mark"/> yet, and marks it:
    /// every pixel is drawn at most once until the stencil is cleared (<see cref="ClearAll"/>).
    /// </summary>
    public static void BeginOncePerPixel(byte mark)
    {
        if (!HasStencil) return;
        Rlgl.DrawRenderBatchActive();
        ((delegate* unmanaged[Cdecl]<uint, void>)*(IntPtr*)enable)(StencilTest);
        ((delegate* unmanaged[Cdecl]<uint, int, uint, void>)*(IntPtr*)stencilFunc)(NotEqual, mark, 0xFF);
        ((delegate* unmanaged[Cdecl]<uint, uint, uint, void>)*(IntPtr*)stencilOp)(Keep, Keep, Replace);
    }

    /// <summary>Hands what is drawn so far to the renderer now, without waiting for it: the software renderer's
    /// threads fill it while the rest of the frame is prepared.</summary>
    public static void Flush()
    {
        Resolve();
        Rlgl.DrawRenderBatchActive();
        if (flush != 0) ((delegate* unmanaged[Cdecl]<void>)*(IntPtr*)flush)();
    }

    public static void EndOncePerPixel()
    {
        if (!HasStencil) return;
        Rlgl.DrawRenderBatchActive();
        ((delegate* unmanaged[Cdecl]<uint, void>)*(IntPtr*)disable)(StencilTest);
    }

    /// <summary>A renderbuffer of 24-bit depth and 8-bit stencil for an offscreen target, or 0 where it cannot be made.</summary>
    public static uint LoadDepthStencil(int width, int height)
    {
        Resolve();
        if (genRenderbuffers == 0 || bindRenderbuffer == 0 || renderbufferStorage == 0) return 0;
        uint id = 0;
        ((delegate* unmanaged[Cdecl]<int, uint*, void>)*(IntPtr*)genRenderbuffers)(1, &id);
        if (id == 0) return 0;
        ((delegate* unmanaged[Cdecl]<uint, uint, void>)*(IntPtr*)bindRenderbuffer)(Renderbuffer, id);
        ((delegate* unmanaged[Cdecl]<uint, uint, int, int, void>)*(IntPtr*)renderbufferStorage)(Renderbuffer, Depth24Stencil8, width, height);
        ((delegate* unmanaged[Cdecl]<uint, uint, void>)*(IntPtr*)bindRenderbuffer)(Renderbuffer, 0);
        return id;
    }

    private static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        IntPtr F(string name) => NativeLibrary.TryGetExport(lib, name, out var slot) && slot != IntPtr.Zero && *(IntPtr*)slot != IntPtr.Zero ? slot : IntPtr.Zero;
        flush = F("glad_glFlush");
        enable = F("glad_glEnable"); disable = F("glad_glDisable"); clear = F("glad_glClear");
        stencilFunc = F("glad_glStencilFunc"); stencilOp = F("glad_glStencilOp");
        genRenderbuffers = F("glad_glGenRenderbuffers"); bindRenderbuffer = F("glad_glBindRenderbuffer"); renderbufferStorage = F("glad_glRenderbufferStorage");
        IntPtr getIntegerv = F("glad_glGetIntegerv"), getError = F("glad_glGetError");
        if (enable == 0 || disable == 0 || clear == 0 || stencilFunc == 0 || stencilOp == 0 || getIntegerv == 0 || getError == 0) return;
        // asked while the window opens, with its own framebuffer bound; where the query is refused (a strict core
        // profile), the stencil GLFW asks for by default is taken to be there
        var error = (delegate* unmanaged[Cdecl]<uint>)*(IntPtr*)getError;
        for (int i = 0; i < 16 && error() != 0; i++) { }
        int bits = 0;
        ((delegate* unmanaged[Cdecl]<uint, int*, void>)*(IntPtr*)getIntegerv)(StencilBits, &bits);
        if (error() != 0) bits = 8;
        hasStencil = bits > 0;
    }
}
