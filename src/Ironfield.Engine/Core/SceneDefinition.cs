namespace Ironfield.Engine.Core;

/// <summary>A scene that can be loaded: its name, its place in the build order and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
