namespace Ostravel.Engine;

/// <summary>
/// Scene loading by name. A request is carried out at the start of the next frame, requests in the
/// order they were made; each replaces the active scene, except for the objects that survive loads.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Queue<string> _requests = new();

    internal SceneLoader(World world)
    {
        _world = world;
        ActiveScene = new Scene("");
        PersistentScene = new Scene("(survives loads)");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where objects that survive scene loads live.</summary>
    public Scene PersistentScene { get; }

    public string ActiveSceneName => ActiveScene.Name;

    public int PendingLoads => _requests.Count;

    /// <summary>Asks for the scene to replace the active one at the start of the next frame.</summary>
    public void LoadScene(string name) => _requests.Enqueue(name);

    /// <summary>Replaces the active scene at once; for hosts and tests starting a world.</summary>
    public bool LoadNow(string name)
    {
        var definition = _world.Content.FindScene(name);
        if (definition is null)
        {
            _world.Log.LogError($"Scene \"{name}\" could not be loaded: there is no scene of that name.");
            return false;
        }
        foreach (var root in ActiveScene.Roots.ToArray())
            _world.DestroyImmediate(root, wholeScene: true);
        ActiveScene = new Scene(definition.Name);
        _world.InstantiateScene(definition, ActiveScene);
        return true;
    }

    /// <summary>Destroys every object, those that survive loads too; the world is ending.</summary>
    internal void UnloadAll()
    {
        _requests.Clear();
        foreach (var root in ActiveScene.Roots.ToArray())
            _world.DestroyImmediate(root, wholeScene: true);
        foreach (var root in PersistentScene.Roots.ToArray())
            _world.DestroyImmediate(root);
        ActiveScene = new Scene("");
    }

    internal void CarryOutRequests()
    {
        while (_requests.Count > 0)
            LoadNow(_requests.Dequeue());
    }
}
