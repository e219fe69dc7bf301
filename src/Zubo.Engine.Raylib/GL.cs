/*
 * Clears the depth buffer by calling OpenGL directly; a resolver, registered before the first
 * call, maps one library name to whichever file the platform provides.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Zubo.Engine.Raylib;

/// <summary>The one OpenGL call rlgl does not wrap: clearing the depth buffer alone.</summary>
internal static partial class GL
{
    private const uint DepthBufferBit = 0x00000100;
    private const string Library = "opengl";

    static GL() => NativeLibrary.SetDllImportResolver(typeof(GL).Assembly, Resolve);

    public static void ClearDepth() => glClear(DepthBufferBit);

    [LibraryImport(Library)]
    private static partial void glClear(uint mask);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // The resolver serves the whole assembly, so zero passes other libraries on to the
        // runtime's default search.
        if (name != Library) return IntPtr.Zero;
        foreach (var candidate in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
