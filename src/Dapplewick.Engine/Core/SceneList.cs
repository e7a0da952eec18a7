namespace Dapplewick.Engine.Core;

/// <summary>A scene of the game: a name and the code that builds its objects in a world.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>The game's ordered scene list and the active scene.</summary>
public sealed class SceneList
{
    private readonly List<SceneDefinition> _scenes = new();

    public int Count => _scenes.Count;
    /// <summary>Index of the active scene in the list; −1 before the first load.</summary>
    public int ActiveIndex { get; internal set; } = -1;
    public string ActiveName => ActiveIndex >= 0 && ActiveIndex < _scenes.Count ? _scenes[ActiveIndex].Name : "";
    public SceneDefinition this[int index] => _scenes[index];
    /// <summary>A load asked for this frame, carried out at its end.</summary>
    public int? PendingLoad { get; internal set; }

    public void Add(string name, Action<World> build) => _scenes.Add(new SceneDefinition(name, build));

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
}
