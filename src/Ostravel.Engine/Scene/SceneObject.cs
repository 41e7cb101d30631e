namespace Ostravel.Engine;

/// <summary>
/// An entity of a scene: a name, a tag, an active flag, a place and behaviours. An object made with
/// <c>new SceneObject(name)</c> is a prototype, part of no world: it is what templates and scene files
/// are built from, and its behaviours never run. Live objects come from <see cref="World.CreateObject"/>
/// and <see cref="World.Instantiate(Template)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> _behaviours = [];
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;

    public SceneObject(string name)
    {
        _name = name;
        Transform = new Transform(this);
    }

    public World? World { get; private set; }
    public Scene? Scene { get; private set; }
    public Transform Transform { get; }
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Set once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Asked for destruction this frame; it goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool IsPrototype => World is null && !IsDestroyed;

    // Places in the tag and name lists of the world's index, -1 when not listed.
    internal int TagSlot = -1;
    internal int NameSlot = -1;
    internal int RootSlot = -1;

    /// <summary>Counts deactivations, so a routine can tell that its owner went away and came back.</summary>
    internal int ActivationEpoch { get; private set; }

    /// <summary>False once destroyed; null-safe liveness test for references kept between frames.</summary>
    public static bool IsAlive(SceneObject? o) => o is not null && !o.IsDestroyed;

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
                return;
            var old = _name;
            _name = value;
            if (ActiveInHierarchy)
                World?.Index.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (_tag == tag)
                return;
            var old = _tag;
            _tag = tag;
            if (ActiveInHierarchy)
                World?.Index.Retagged(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors, and alive in a world.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public SceneObject? Parent => Transform.Parent?.Object;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActive(was);
    }

    /// <summary>Keeps this top-level object (and its children) alive when another scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (World is null)
            return;
        var root = this;
        while (root.Parent is not null)
            root = root.Parent;
        if (root.Scene != World.Scenes.PersistentScene)
        {
            root.Scene?.RemoveRoot(root);
            World.Scenes.PersistentScene.AddRoot(root);
            root.SetSceneRecursive(World.Scenes.PersistentScene);
        }
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete behaviour type.", nameof(type));
        return AddBehaviour((Behaviour)Activator.CreateInstance(type)!);
    }

    internal Behaviour AddBehaviour(Behaviour behaviour)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {behaviour.GetType().Name} to \"{_name}\": it was destroyed.");
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        World?.BehaviourAdded(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t)
                return t;
        }
        return null;
    }

    public Behaviour? GetBehaviour(string typeName)
    {
        foreach (var b in _behaviours)
        {
            if (b.GetType().Name == typeName)
                return b;
        }
        return null;
    }

    public T? GetBehaviourInChildren<T>() where T : class
    {
        var own = GetBehaviour<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetBehaviourInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> results) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t)
                results.Add(t);
        }
        foreach (var child in Transform.Children)
            child.Object.GetBehavioursInChildren(results);
    }

    /// <summary>The path of names from the top level down to this object, separated by '/'.</summary>
    public string Path => Parent is null ? _name : Parent.Path + "/" + _name;

    public override string ToString() => Path;

    // ---- world bookkeeping ----

    internal void AttachToWorld(World world, Scene scene)
    {
        World = world;
        Scene = scene;
        foreach (var child in Transform.Children)
            child.Object.AttachToWorld(world, scene);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene != scene && scene is not null)
            SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.Object.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the hierarchy flag below this object and tells the world what changed.</summary>
    internal void RefreshActive(bool wasActive)
    {
        bool now = World is not null && !IsDestroyed && !_dying && _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == wasActive && now == ActiveInHierarchy)
        {
            // Children may still differ when this object was re-parented without changing its own flag.
            foreach (var child in Transform.Children)
                child.Object.RefreshActive(child.Object.ActiveInHierarchy);
            return;
        }
        ActiveInHierarchy = now;
        if (!now)
            ActivationEpoch++;
        if (now)
            World!.ObjectActivated(this);
        else
            World?.ObjectDeactivated(this);
        foreach (var child in Transform.Children)
            child.Object.RefreshActive(child.Object.ActiveInHierarchy);
    }

    private bool _dying;

    /// <summary>Takes the tree out of play (index, calls, routines) before it is removed.</summary>
    internal void BeginDestroy()
    {
        SetDying(this);
        RefreshActive(ActiveInHierarchy);

        static void SetDying(SceneObject o)
        {
            o._dying = true;
            foreach (var child in o.Transform.Children)
                SetDying(child.Object);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World = null;
        Scene = null;
    }
}
