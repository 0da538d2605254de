using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// glFlush: hands the drawing queued so far to the GL to start on, without waiting for it. Software GL rasterises
/// nothing of a frame until it is flushed, which otherwise happens only when the frame is presented, so its
/// rasteriser threads sit idle while the frame is being submitted and the main thread waits while they work. One
/// flush part-way through lets the two overlap. raylib binds no call for it, so it is taken from the pointer
/// raylib's own GL loader filled in (exported by its library on Linux and macOS), or from the system's OpenGL
/// library on Windows; where neither is found, flushing does nothing and the frame is drawn as before.
/// </summary>
internal static unsafe class GlFlush
{
    private const string LoaderSlot = "glad_glFlush";

    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    /// <summary>Flushes the GL's queued commands; with the GL context current (between BeginDrawing and EndDrawing).</summary>
    public static void Now()
    {
        if (!_resolved)
        {
            // The loader's pointer is filled in when the window's context is made, so it is read no earlier.
            _resolved = true;
            _flush = Resolve();
        }

        if (_flush != null)
        {
            _flush();
        }
    }

    /// <summary>Where raylib's library keeps its loaded glFlush, or zero when the library does not export it.</summary>
    internal static nint FindLoaderSlot()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library))
        {
            return 0;
        }

        return NativeLibrary.TryGetExport(library, LoaderSlot, out var slot) ? slot : 0;
    }

    private static delegate* unmanaged<void> Resolve()
    {
        var slot = FindLoaderSlot();
        if (slot != 0 && *(nint*)slot != 0)
        {
            return (delegate* unmanaged<void>)*(nint*)slot;
        }

        // Windows' OpenGL library exports the calls of OpenGL 1.1 itself, glFlush among them.
        if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var gl)
            && NativeLibrary.TryGetExport(gl, "glFlush", out var entry))
        {
            return (delegate* unmanaged<void>)entry;
        }

        return null;
    }
}
