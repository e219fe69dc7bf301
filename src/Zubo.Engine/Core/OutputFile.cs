using System.Runtime.InteropServices;

namespace Zubo.Engine;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A device, a pipe, a socket: never to be written over by a tool's output.</summary>
    Special,
}

/// <summary>
/// Checks made before a tool writes a file the user named (a screenshot): the file may only be
/// new or replace a regular file, in a folder that is, or can be made, a folder.
/// </summary>
public static class OutputFile
{
    private static readonly string[] WindowsDevices =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null when it can.</summary>
    public static string? Refusal(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message})";
        }
        switch (KindOf(full))
        {
            case FileKind.Directory: return $"'{path}' is a folder, not a file";
            case FileKind.Special: return $"'{path}' is a device, a pipe or a socket, not a regular file";
        }
        if (OperatingSystem.IsWindows() && Array.IndexOf(WindowsDevices, Path.GetFileNameWithoutExtension(full).ToUpperInvariant()) >= 0)
            return $"'{path}' names a device";
        for (string? folder = Path.GetDirectoryName(full); folder != null; folder = Path.GetDirectoryName(folder))
        {
            var kind = KindOf(folder);
            if (kind == FileKind.Directory) return null;
            if (kind != FileKind.Missing) return $"'{path}' lies under '{folder}', which is a file, not a folder";
        }
        return null;
    }

    /// <summary>What the path names, through symbolic links (a link to a device is a device).</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        try
        {
            if (Stat(path, out var status) != 0) return FileKind.Missing;
            return (status.Mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the runtime's file shim the type cannot be told: only the device folders are known.
            return Path.GetFullPath(path).StartsWith("/dev/", StringComparison.Ordinal) ? FileKind.Special : FileKind.Regular;
        }
    }

    // The file status of the .NET runtime's own native shim (the one File and Directory use): its
    // mode has the POSIX type bits in fixed values on every Unix.
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);
}
