using System.Runtime.InteropServices;

namespace Ostravel.Desktop;

/// <summary>
/// Settings for Mesa's software GPU (llvmpipe), which draws with a thread per processor. At a frame cap
/// each frame is small work spread thin, and the threads cost more in handing it round than they save:
/// four keep a 60 fps frame well inside its time for less processor time. A hardware GPU ignores this.
/// </summary>
public static partial class SoftwareGpu
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int ThreadsAtFrameCap = 4;

    /// <summary>Before the window opens: the software GPU's thread count, unless the user set one.</summary>
    public static void LimitThreadsForFrameCap()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable)))
            return;
        var value = Math.Min(Environment.ProcessorCount, ThreadsAtFrameCap).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
        // Mesa reads the C library's copy of the environment
        _ = setenv(ThreadsVariable, value, 0);
    }

    /// <summary>Whether the open window's GPU is one drawn by the processor, by the name the GPU gives itself.</summary>
    public static unsafe bool IsInUse()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        const int Renderer = 0x1F01;
        var name = Marshal.PtrToStringUTF8((nint)glGetString(Renderer)) ?? "";
        return IsSoftwareRenderer(name);
    }

    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial byte* glGetString(int name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
