using System.Reflection;
using System.Runtime.InteropServices;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// The OpenGL 1.1 calls rlgl does not wrap: a depth-only clear (cameras that clear depth only) and the renderer's
/// name (a CPU rasteriser gets the cheaper way of drawing).
/// </summary>
internal static partial class Gl
{
    const string Lib = "torvo-gl";
    const uint DepthBufferBit = 0x00000100;

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    static nint Resolve(string name, Assembly asm, DllImportSearchPath? path)
    {
        if (name != Lib) return 0;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var h)) return h;
        return 0;
    }

    [LibraryImport(Lib, EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glClearDepth")]
    private static partial void glClearDepth(double depth);

    [LibraryImport(Lib, EntryPoint = "glReadPixels")]
    private static unsafe partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    [LibraryImport(Lib, EntryPoint = "glGetString")]
    private static partial nint glGetString(uint name);

    const uint Renderer = 0x1F01;

    [LibraryImport(Lib, EntryPoint = "glBlitFramebuffer")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000, Linear = 0x2601;
    static bool _noBlit;

    /// <summary>
    /// Scales the colour of framebuffer <paramref name="source"/> (sw×sh) up into the window's (w×h) with linear
    /// filtering; false when the GL library does not export the call (the caller then draws a textured pass).
    /// </summary>
    public static bool BlitToWindow(uint source, int sw, int sh, int w, int h)
    {
        if (_noBlit) return false;
        try
        {
            Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, source);
            Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            glBlitFramebuffer(0, 0, sw, sh, 0, 0, w, h, ColorBufferBit, Linear);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noBlit = true;
            Torvo.Engine.Log.Warning($"framebuffer blit unavailable ({e.Message}); the picture is scaled up by a pass");
            return false;
        }
        finally { Raylib_cs.Rlgl.BindFramebuffer(Framebuffer, 0); }
    }

    static bool _broken;

    /// <summary>The current context's renderer name, or "" when the GL library could not be reached.</summary>
    public static string RendererName()
    {
        try { return Marshal.PtrToStringUTF8(glGetString(Renderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Whether a renderer name is one of Mesa's CPU rasterisers or another software implementation.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var word in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "software", "lavapipe", "Microsoft Basic Render", "GDI Generic"])
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Clears the depth buffer of the bound framebuffer; false when the GL library could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (_broken) return false;
        try
        {
            glClearDepth(1.0);
            glClear(DepthBufferBit);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            Torvo.Engine.Log.Warning($"depth-only clear unavailable ({e.Message}); such cameras clear colour too");
            return false;
        }
    }

    /// <summary>
    /// Reads rows [<paramref name="y"/>, y + rows) of the bound framebuffer, <paramref name="width"/> pixels wide, as
    /// RGBA bytes into <paramref name="into"/> (bottom row first); false when the GL library could not be reached.
    /// </summary>
    public static unsafe bool ReadRows(int width, int y, int rows, Span<Torvo.Engine.Color32> into)
    {
        if (_broken || into.Length < width * rows) return false;
        try
        {
            fixed (Torvo.Engine.Color32* p = into) glReadPixels(0, y, width, rows, Rgba, UnsignedByte, p);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            Torvo.Engine.Log.Warning($"reading rows back is unavailable ({e.Message}); pictures are read back whole");
            return false;
        }
    }
}
