using System.Runtime.InteropServices;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls Raylib does not wrap (texture arrays, several runs of indices in one draw), through the
/// entry points Raylib itself loaded for the window's context. Load after the window opens.
/// </summary>
internal sealed unsafe class GlEntryPoints
{
    public const uint Triangles = 0x0004, UnsignedShort = 0x1403;

    public delegate* unmanaged<int, uint*, void> GenTextures;
    public delegate* unmanaged<int, uint*, void> DeleteTextures;
    public delegate* unmanaged<uint, uint, void> BindTexture;
    public delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void> TexImage3D;
    public delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void> TexSubImage3D;
    public delegate* unmanaged<uint, int*, uint, void**, int, void> MultiDrawElements;
    /// <summary>Hands what was sent so far to the driver to draw; may be null (then nothing is handed early).</summary>
    public delegate* unmanaged<void> Flush;

    private GlEntryPoints() { }

    /// <summary>The entry points, or null when any cannot be found.</summary>
    public static GlEntryPoints? TryLoad()
    {
        var resolve = Resolver();
        if (resolve is null) return null;
        var gl = new GlEntryPoints
        {
            GenTextures = (delegate* unmanaged<int, uint*, void>)resolve("glGenTextures"),
            DeleteTextures = (delegate* unmanaged<int, uint*, void>)resolve("glDeleteTextures"),
            BindTexture = (delegate* unmanaged<uint, uint, void>)resolve("glBindTexture"),
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)resolve("glTexParameteri"),
            TexImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void>)resolve("glTexImage3D"),
            TexSubImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void>)resolve("glTexSubImage3D"),
            MultiDrawElements = (delegate* unmanaged<uint, int*, uint, void**, int, void>)resolve("glMultiDrawElements"),
            Flush = (delegate* unmanaged<void>)resolve("glFlush"),
        };
        return gl.GenTextures is null || gl.DeleteTextures is null || gl.BindTexture is null || gl.TexParameteri is null
            || gl.TexImage3D is null || gl.TexSubImage3D is null || gl.MultiDrawElements is null ? null : gl;
    }

    /// <summary>
    /// Raylib's loader keeps each entry point it resolved in an exported variable (glad_glName); without those,
    /// the system's GLX loader.
    /// </summary>
    private static Func<string, IntPtr>? Resolver()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glTexImage3D", out _))
            return name => NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
        if (NativeLibrary.TryLoad("libGL.so.1", out var libGl) && NativeLibrary.TryGetExport(libGl, "glXGetProcAddressARB", out var get))
        {
            var getProc = (delegate* unmanaged<byte*, IntPtr>)get;
            return name =>
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return getProc(p);
            };
        }
        return null;
    }
}
