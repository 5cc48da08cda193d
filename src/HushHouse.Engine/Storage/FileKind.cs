using System.Runtime.InteropServices;
using System.Text;

namespace HushHouse.Engine.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// Tells regular files from folders, pipes, sockets and devices before anything opens them: opening a
/// pipe for reading waits for a writer forever, and a device such as /dev/zero never ends. The file
/// information of the base library cannot tell these apart on Unix, so this asks the runtime's own
/// native helper for the file's type bits.
/// </summary>
public static class FileKinds
{
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    /// <summary>The kind of what the path names after following every symbolic link.</summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // The status record starts with two ints: flags, then the mode with its type bits.
                var status = new byte[256];
                if (Native.Stat(Encoding.UTF8.GetBytes(path + "\0"), status) != 0)
                    return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
                return (BitConverter.ToInt32(status, 4) & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the helper only folders can be told apart; the readers' size cap still bounds a device.
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    private static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        public static extern int Stat(byte[] utf8Path, byte[] status);
    }
}
