namespace Stationhouse.Platform;

/// <summary>A scene registered under a build index: its name and the builder that fills it.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
