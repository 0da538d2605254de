namespace Tinmarsh.Engine.Assets;

/// <summary>An asset file a <see cref="FolderScan"/> found: its path relative to the resources folder ("Levels/Level_00.json"), where it is on disk, and its stamp.</summary>
public readonly record struct ScannedFile(string Path, string FullPath, DateTime WrittenUtc, long Length);
