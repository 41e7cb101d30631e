namespace Ostravel.Engine.Tests.Scene;

/// <summary>Settings of every kind a template copy must remap or copy.</summary>
public sealed class Linker : Behaviour
{
    public SceneObject? target;
    public Linker? peer;
    public List<SceneObject> targets = [];
    public List<float> numbers = [];
    public OperationBinding? binding;
    public SceneObject? outside;
    public int created;

    private readonly List<int> _state = [];
    public int StateCount => _state.Count;

    protected internal override void Create()
    {
        created++;
        _state.Add(1);
    }
}
