using System.Reflection;
using System.Runtime.InteropServices;

namespace Torvo.Desktop.Rendering;

/// <summary>The two OpenGL 1.1 calls rlgl does not wrap: a depth-only clear (cameras that clear depth only).</summary>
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

    static bool _broken;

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
}
