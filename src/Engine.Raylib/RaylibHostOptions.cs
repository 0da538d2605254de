namespace Tinmarsh.Engine.Raylib;

/// <summary>How the window host opens its window and where it writes what it saves.</summary>
public sealed record RaylibHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Scoopfall";

    /// <summary>4x multisampling; costly on software GL, so off unless asked for.</summary>
    public bool Msaa { get; init; }

    /// <summary>The data folder; F12 screenshots go to its <c>screenshots/</c> folder.</summary>
    public string DataDir { get; init; } = ".";

    /// <summary>Folder searched for <c>*.png</c> textures, named by file name without extension; skipped if missing.</summary>
    public string? TextureFolder { get; init; }
}
