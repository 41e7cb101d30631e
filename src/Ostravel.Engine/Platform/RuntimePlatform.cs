/*
 * Platform values, with separate editor entries for Windows and Linux only.
 */
namespace Ostravel.Engine.Platform;

public enum RuntimePlatform
{
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    WindowsEditor,
    LinuxEditor,
}
