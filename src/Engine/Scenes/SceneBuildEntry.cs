namespace Tinmarsh.Engine.Scenes;

/// <summary>One scene of the build list: where it is found, and the code that fills it when it loads.</summary>
public sealed record SceneBuildEntry(string Path, Action<Scene> Build);
