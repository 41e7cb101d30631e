using Ostravel.Game.Toolkit.GameLanguageChanger;
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The player gets into <see cref="helicopter"/> and flies off: the figure walks to the door and goes
/// inside (the player is put away, so no key moves, fires or triggers anything any more), the camera
/// leaves the player for a wide shot that follows the helicopter, the helicopter takes off along its
/// <see cref="MoveTo"/>, and after <see cref="fadeAfter"/> seconds the scene's <see cref="Curtain"/> closes
/// on <see cref="closingLine"/>. The scene change itself is the step's own timer's.
/// </summary>
public sealed class Boarding : Behaviour
{
    public SceneObject? helicopter;

    // in the helicopter's own axes: where the figure walks to and disappears
    public Vector3 door = new(1.4f, 0.2f, 0.4f);
    public float walkSeconds = 1.2f;

    // in world axes from the helicopter: the wide shot's camera place
    public Vector3 cameraOffset = new(-16, 7, 16);
    public float cameraSpeed = 1.5f;

    // names of scene objects put away once the player is aboard (the key hints, which no longer apply)
    public List<string> hideWhenAboard = [];

    public float fadeAfter = 7f;
    [DictionaryText]
    public string closingLine = "";

    public enum Stage { Walking, Flying, Closing }

    private SceneObject? _player;
    private SceneObject? _shot;
    private MoveTo? _flight;
    private Vector3 _walkFrom;
    private double _start;

    public Stage Now { get; private set; }

    private Firing.FiringSystem? _gun;

    /// <summary>When each stage began, in game time; the order the ending's events came in.</summary>
    public List<(Stage Stage, double At)> Stages { get; } = [];

    protected override void Create()
    {
        _start = World.Clock.Time;
        if (helicopter is null)
        {
            World.Log.LogError($"Boarding on \"{Object.Path}\": setting \"helicopter\" is empty.");
            return;
        }
        _flight = helicopter.GetBehaviour<MoveTo>();
        if (_flight is not null)
            _flight.holding = true;
        _player = PlayerFinder.Find(World);
        _walkFrom = _player?.Transform.Position ?? Vector3.Zero;
        _gun = _player?.GetBehaviourInChildren<Firing.FiringSystem>();
        Enter(Stage.Walking);

        // The wide shot: the camera leaves the player's anchor for a point that keeps with the helicopter.
        _shot = World.CreateObject("WideShot", Object);
        _shot.Transform.Position = helicopter.Transform.Position + cameraOffset;
        var follow = Engine.Rendering.Camera.FindMain(World)?.Object.GetBehaviour<SmoothFollow>();
        if (follow is not null)
        {
            follow.target = _shot;
            follow.lookTarget = helicopter;
            follow.offset = Vector3.Zero;
            follow.sSpeed = cameraSpeed;
            if (follow.Object.GetBehaviour<CameraClearance>() is { } clearance)
                clearance.pivot = null;
            if (follow.Object.GetBehaviour<TurnWithPlayer>() is { } turn)
                turn.player = null;
        }
    }

    protected override void Update()
    {
        if (helicopter is null || helicopter.IsDestroyed)
            return;
        double t = World.Clock.Time - _start;
        if (Now == Stage.Walking)
        {
            // the hero puts the gun down to climb in, whatever control had it firing
            if (_gun is { IsFiring: true })
                _gun.SetFiring(false);
            var doorPlace = helicopter.Transform.Position + Vector3.Transform(door, helicopter.Transform.Rotation);
            if (_player is { IsDestroyed: false })
            {
                float f = walkSeconds <= 0 ? 1 : Math.Clamp((float)(t / walkSeconds), 0, 1);
                var at = Vector3.Lerp(_walkFrom, doorPlace, f);
                _player.Transform.Position = at;
                var way = doorPlace - _walkFrom;
                if (way.X * way.X + way.Z * way.Z > 1e-4f)
                    _player.Transform.Rotation = Rotations.Euler(0, MathF.Atan2(way.X, way.Z) * Rotations.Rad2Deg, 0);
            }
            if (t >= walkSeconds)
            {
                _player?.SetActive(false);
                foreach (var name in hideWhenAboard)
                    World.Index.FirstNamed(name)?.SetActive(false);
                if (_flight is not null)
                    _flight.holding = false;
                Enter(Stage.Flying);
            }
        }
        if (Now == Stage.Flying && t >= fadeAfter)
        {
            if (Curtain.Find(World) is { } curtain)
                curtain.Close(closingLine);
            Enter(Stage.Closing);
        }
        if (_shot is not null)
            _shot.Transform.Position = helicopter.Transform.Position + cameraOffset;
    }

    private void Enter(Stage stage)
    {
        Now = stage;
        Stages.Add((stage, World.Clock.Time));
    }
}
