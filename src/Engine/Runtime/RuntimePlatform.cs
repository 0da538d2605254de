namespace Tinmarsh.Engine.Runtime;

/// <summary>The platform the program runs on; the editor values exist for configuration authored for them.</summary>
public enum RuntimePlatform
{
    /// <summary>The program on Linux.</summary>
    LinuxPlayer = 0,
    /// <summary>The program on Windows.</summary>
    WindowsPlayer = 1,
    /// <summary>The program on macOS.</summary>
    OSXPlayer = 2,
    /// <summary>Android devices.</summary>
    Android = 3,
    /// <summary>iOS devices.</summary>
    IPhonePlayer = 4,
    /// <summary>The editor on Linux.</summary>
    LinuxEditor = 5,
    /// <summary>The editor on Windows.</summary>
    WindowsEditor = 6,
    /// <summary>The editor on macOS.</summary>
    OSXEditor = 7,
}
