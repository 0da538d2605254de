namespace Tinmarsh.Engine.Runtime;

/// <summary>The platform the program runs on; the editor values exist for configuration authored for them.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
    IPhonePlayer = 4,
    LinuxEditor = 5,
    WindowsEditor = 6,
    OSXEditor = 7,
}
