using System.Runtime.InteropServices;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// What draws the pixels: the OpenGL renderer's name, read once after the window opens, to tell a software
/// rasteriser (Mesa llvmpipe and friends) from a graphics card so the picture size can suit it.
/// </summary>
internal static class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "microsoft basic render"];

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>The renderer's name, or null when it cannot be read (then a graphics card is assumed).</summary>
    public static string? RendererName()
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
                var text = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn)(GlRenderer);
                return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
            {
                return null;
            }
        }
        return null;
    }

    public static bool IsSoftware(string? rendererName)
    {
        if (rendererName is null) return false;
        foreach (var name in SoftwareNames)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
