using System.Numerics;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Engine;

/// <summary>
/// Owns everything one run of the game needs: clock, input, scenes, physics, routines and the platform
/// services. Tests make a world, step it and dispose of it (or throw it away). Outside it live only plans
/// made once per behaviour type and never changed after (which calls a type overrides, how to copy it),
/// shared by every world, and the note of which world is stepping on this thread, for
/// <see cref="ClassReference{T}"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? SteppingWorld;

    private readonly List<Behaviour> _pendingCreation = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly CallList _updates = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly CallList _afterUpdates = new(static b => b.AfterUpdateSlot, static (b, s) => b.AfterUpdateSlot = s);
    private readonly CallList _physicsSteps = new(static b => b.PhysicsSlot, static (b, s) => b.PhysicsSlot = s);
    private readonly ObjectCloner _cloner = new();
    private readonly Dictionary<Type, object> _features = [];
    private readonly List<IOverlaySystem> _overlays = [];
    private UISystem? _ui;
    private float _physicsAccumulator;
    private long _changeStamp;

    public World(WorldServices services)
    {
        Content = services.Content;
        Prefs = services.Prefs;
        Web = services.Web;
        Log = services.Log;
        Random = services.Random;
        App = services.App;
        Audio = services.Audio;
        ServicesUrl = services.ServicesUrl;
        Input = new InputState(services.Input);
        Clock = new GameClock();
        Scenes = new SceneLoader(this);
        Routines = new RoutineRunner(this);
        Index = new ObjectIndex();
        Physics = new PhysicsWorld(this);
    }

    public IContentLibrary Content { get; }
    public IPreferenceStore Prefs { get; }
    public IWebClient Web { get; }
    public IDebugLog Log { get; }
    public IRandomSource Random { get; }
    public IAppServices App { get; }
    public IAudioOutput Audio { get; }

    /// <summary>Base address of the game's web services; empty when they are off.</summary>
    public string ServicesUrl { get; }
    public InputState Input { get; }
    public GameClock Clock { get; }
    public SceneLoader Scenes { get; }
    public RoutineRunner Routines { get; }
    public ObjectIndex Index { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>
    /// The world's one instance of a system that lives beside the core (the UI, the drawing registry),
    /// made by <paramref name="create"/> on first use and gone with the world.
    /// </summary>
    public T Feature<T>(Func<World, T> create) where T : class
    {
        if (_features.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var made = create(this);
        _features[typeof(T)] = made;
        return made;
    }

    /// <summary>Adds <paramref name="system"/> to the overlay phase of every frame, after those added before it.</summary>
    public void AddOverlaySystem(IOverlaySystem system)
    {
        if (!_overlays.Contains(system))
            _overlays.Add(system);
    }

    // The UI's input is a phase of its own; the UI of this world tells it it exists when it is made.
    internal void UseUI(UISystem ui) => _ui = ui;

    /// <summary>Called in the drawing phase of every frame; the window puts its renderer here.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>True while <see cref="Draw"/> runs; the scene cannot change then.</summary>
    public bool IsDrawing { get; private set; }

    public int UpdateCallCount => _updates.Count;

    /// <summary>True once the world was disposed: its objects are destroyed and it cannot step again.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The world whose <see cref="Step"/> is running on this thread, if any.</summary>
    internal static World? SteppingOnThisThread => SteppingWorld;

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds. The order is fixed, because behaviours rely on it:
    /// <list type="number">
    /// <item>input is read; pending scene loads are carried out, in request order;</item>
    /// <item>completed web requests are handed to their owners;</item>
    /// <item>creation steps of behaviours added since the last batch (in the order they were added, only on
    /// active objects); this batch also runs before each later phase, so an object made in one phase has
    /// had its creation step before the next;</item>
    /// <item>physics at a fixed step (<see cref="GameClock.FixedDeltaTime"/>), as many steps as the frame
    /// time covers: physics-step calls, then the simulation with its trigger and collision calls; none while
    /// the clock is paused;</item>
    /// <item>overlay systems (<see cref="AddOverlaySystem"/>), in the order they were added, paused or not:
    /// first, because what they show lies over everything else and takes a press before the UI under it;</item>
    /// <item>UI input: layout, then pointers and keys become clicks, focus and typing (only while a canvas is
    /// active); before the per-frame calls, so every behaviour sees this frame's <c>PointerOverUI</c>;</item>
    /// <item>per-frame calls;</item>
    /// <item>routines resumed;</item>
    /// <item>after-update calls (cameras follow what moved this frame);</item>
    /// <item>drawing, during which the scene cannot change;</item>
    /// <item>objects destroyed during the frame are removed, children with them.</item>
    /// </list>
    /// </summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var outer = SteppingWorld;
        SteppingWorld = this;
        try
        {
            StepFrame(dt);
        }
        finally
        {
            SteppingWorld = outer;
        }
    }

    private void StepFrame(float dt)
    {
        Clock.BeginFrame(dt);
        Input.BeginFrame();
        Scenes.CarryOutRequests();
        Web.Pump();
        RunCreationSteps();

        // Pause: the clock's frame time is 0 then, so no physics step falls due.
        _physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        float step = Clock.FixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-6f && steps < Clock.MaxStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            Clock.InPhysicsStep = Input.InPhysicsStep = true;
            _physicsSteps.Run<PhysicsStepCall>(this);
            Physics.Simulate(step);
            Clock.InPhysicsStep = Input.InPhysicsStep = false;
            Input.EndPhysicsStep();
            RunCreationSteps();
        }
        if (steps == Clock.MaxStepsPerFrame)
            _physicsAccumulator = 0;

        RunOverlays();
        RunCreationSteps();
        RunUIInput();
        RunCreationSteps();
        _updates.Run<UpdateCall>(this);
        RunCreationSteps();
        Routines.ResumeAll();
        RunCreationSteps();
        _afterUpdates.Run<AfterUpdateCall>(this);
        RunCreationSteps();

        if (Draw is not null)
        {
            IsDrawing = true;
            try
            {
                Draw(this);
            }
            finally
            {
                IsDrawing = false;
            }
        }

        DestroyQueued();
    }

    private void RunOverlays()
    {
        // By index: an overlay may add another; that one runs from the next frame.
        for (int i = 0, n = _overlays.Count; i < n; i++)
        {
            var overlay = _overlays[i];
            try
            {
                overlay.RunFrame();
            }
            catch (Exception e)
            {
                LogPhaseFailure(overlay.GetType().Name, e);
            }
        }
    }

    private void RunUIInput()
    {
        if (_ui is null)
            return;
        try
        {
            _ui.FrameUpdate();
        }
        catch (Exception e)
        {
            LogPhaseFailure("UI input", e);
        }
    }

    private void LogPhaseFailure(string phase, Exception e) =>
        Log.LogError($"{phase} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            Step(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    /// <summary>
    /// Ends the world: every object is destroyed (their routines end and class-wide references to their
    /// behaviours read null), and it cannot step again.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        Scenes.UnloadAll();
        Routines.StopAll();
        _destroyQueue.Clear();
        _pendingCreation.Clear();
        IsDisposed = true;
    }

    // ---- making and removing objects ----

    /// <summary>Makes an empty live object at the top level of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        RefuseWhileDrawing("create an object");
        var o = new SceneObject(name);
        Attach(o, parent?.Scene ?? Scenes.ActiveScene, parent);
        return o;
    }

    /// <summary>A copy of the template at its stored place, at the top level of the active scene.</summary>
    public SceneObject Instantiate(Template template) => Instantiate(template, null, null, null);

    /// <summary>
    /// A copy of the template whose root is named after it with "(Clone)". Under <paramref name="parent"/>
    /// when given; at the given world position and rotation when given, else at the template's stored place.
    /// </summary>
    public SceneObject Instantiate(Template template, SceneObject? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        RefuseWhileDrawing("instantiate a template");
        var copy = _cloner.Clone([template.Root])[0];
        copy.Name = template.Root.Name + "(Clone)";
        Attach(copy, parent?.Scene ?? Scenes.ActiveScene, parent);
        if (position is { } p)
            copy.Transform.Position = p;
        if (rotation is { } r)
            copy.Transform.Rotation = r;
        return copy;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, null, position, rotation);

    /// <summary>Instantiates the resource template of that name, or logs an error and returns null.</summary>
    public SceneObject? InstantiateResource(string name)
    {
        var template = Content.FindTemplate(name);
        if (template is null)
        {
            Log.LogError($"Resource template \"{name}\" not found.");
            return null;
        }
        return Instantiate(template);
    }

    /// <summary>Asks for the object and its children to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending || o.World != this)
            return;
        RefuseWhileDrawing("destroy an object");
        o.IsDestroyPending = true;
        _destroyQueue.Add(o);
    }

    internal void InstantiateScene(SceneDefinition definition, Scene scene)
    {
        foreach (var copy in _cloner.Clone(definition.Roots))
            Attach(copy, scene, null);
    }

    private void Attach(SceneObject o, Scene scene, SceneObject? parent)
    {
        o.AttachToWorld(this, scene);
        if (parent is null)
            scene.AddRoot(o);
        else
            parent.Transform.AddChildUnchecked(o.Transform);
        o.RefreshActive(false);
    }

    /// <summary>Destroys at once. A scene being unloaded whole passes <paramref name="wholeScene"/>, so each
    /// root is not taken out of a list that is about to be dropped anyway.</summary>
    internal void DestroyImmediate(SceneObject o, bool wholeScene = false)
    {
        if (o.IsDestroyed)
            return;
        o.BeginDestroy();
        if (o.Parent is null && !wholeScene)
            o.Scene?.RemoveRoot(o);
        o.Transform.DetachForDestroy();
        FinishDestroy(o);
    }

    private void FinishDestroy(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
            FinishDestroy(child.Object);
        o.MarkDestroyed();
    }

    private void DestroyQueued()
    {
        // Destroying may queue more (a behaviour reacting to a disable); loop until none are left.
        for (int i = 0; i < _destroyQueue.Count; i++)
            DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---- behaviour lifecycle ----

    internal void BehaviourAdded(Behaviour b)
    {
        if (b.Object.ActiveInHierarchy)
            AwaitCreation(b);
    }

    private void AwaitCreation(Behaviour b)
    {
        if (b.AwaitingCreation)
            return;
        b.AwaitingCreation = true;
        _pendingCreation.Add(b);
    }

    internal void ObjectActivated(SceneObject o)
    {
        Index.Add(o);
        foreach (var b in o.Behaviours)
        {
            if (!b.Created)
            {
                AwaitCreation(b);
            }
            else if (!b.Enabled)
            {
                Enable(b);
            }
        }
    }

    internal void ObjectDeactivated(SceneObject o)
    {
        Index.Remove(o);
        foreach (var b in o.Behaviours)
        {
            if (!b.Enabled)
                continue;
            b.Enabled = false;
            _updates.Remove(b);
            _afterUpdates.Remove(b);
            _physicsSteps.Remove(b);
            try
            {
                b.OnDisable();
            }
            catch (Exception e)
            {
                ReportException(b, e);
            }
        }
    }

    private void Enable(Behaviour b)
    {
        b.Enabled = true;
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            ReportException(b, e);
        }
        // OnEnable may have switched the object off again.
        if (b.Enabled && b.Object.ActiveInHierarchy)
            EnableCalls(b);
    }

    private void RunCreationSteps()
    {
        if (_pendingCreation.Count == 0)
            return;
        for (int i = 0; i < _pendingCreation.Count; i++)
        {
            var b = _pendingCreation[i];
            b.AwaitingCreation = false;
            if (b.Created || b.Object.IsDestroyed || !b.Object.ActiveInHierarchy)
                continue;
            b.Created = true;
            b.Enabled = true;
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                ReportException(b, e);
            }
            try
            {
                b.Create();
            }
            catch (Exception e)
            {
                ReportException(b, e);
            }
            b.Enabled = false;
            if (b.Object.ActiveInHierarchy && !b.Object.IsDestroyed)
                EnableCalls(b);
        }
        _pendingCreation.Clear();
    }

    private void EnableCalls(Behaviour b)
    {
        b.Enabled = true;
        var calls = BehaviourCalls.For(b.GetType());
        if (calls.Update)
            _updates.Add(b);
        if (calls.AfterUpdate)
            _afterUpdates.Add(b);
        if (calls.PhysicsStep)
            _physicsSteps.Add(b);
    }

    /// <summary>A stamp for a change made now: every call returns a larger number than the one before.</summary>
    internal long NextChangeStamp() => ++_changeStamp;

    internal void ReportException(Behaviour b, Exception e) =>
        Log.LogError($"{b.GetType().Name} on \"{b.Object.Path}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    internal void RefuseWhileDrawing(string what)
    {
        if (IsDrawing)
            throw new InvalidOperationException($"Cannot {what} while the frame is being drawn; do it in Update or AfterUpdate instead.");
    }
}
