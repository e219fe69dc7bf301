namespace Zubo.Game.Tests.Support;

/// <summary>Named pipes (Unix) for tests of input that may never arrive.</summary>
public static class NamedPipe
{
    /// <summary>Makes a pipe at the path, readable and writable by its owner.</summary>
    public static void Make(string path) => Assert.Equal(0, MakeFifo(path, 0x180));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, uint mode);
}
