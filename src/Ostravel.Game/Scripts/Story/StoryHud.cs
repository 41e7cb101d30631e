using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The texts of one story step: the player's thoughts (one after the other, each for
/// <see cref="thoughtSeconds"/>), the standing hint, and a pointer with the bearing and distance to
/// <see cref="nextPlace"/>, or first to each child of <see cref="route"/> in turn where the way there is not
/// straight. Expects the children "Thought/Text", "Hint/Text" and "Pointer/Text" of the
/// StoryText template; every text goes through the dictionary each frame, so a language change shows at once.
/// With a "Pointer/Needle" image the pointer turns it to the place's true bearing and its text gives the metres;
/// without one the text leads with the nearest of four arrows.
/// Along a route only the place the pointer leads to shows its beam: the places passed and those still to
/// come stand unlit, and <see cref="nextPlace"/>'s own "Beam" lights once the route is behind the player.
/// While the player uses a gamepad, <see cref="padHint"/> (when set) stands for the hint, its "{action}"
/// placeholders filled with the pad's controls as bound (see <see cref="ControlHint"/>).
/// </summary>
public sealed class StoryHud : Behaviour
{
    [DictionaryText]
    public string thought = "";
    [DictionaryText]
    public string thought2 = "";
    [DictionaryText]
    public string thought3 = "";
    public float thoughtSeconds = 6f;
    [DictionaryText]
    public string hint = "";

    // seconds from the step's start before the hint shows (it speaks of what comes then)
    public float hintAfter;
    [DictionaryText]
    public string padHint = "";

    /// <summary>The hint shown instead on a phone, where it speaks of touches rather than keys and the mouse; empty for the same hint.</summary>
    [DictionaryText]
    public string phoneHint = "";
    public SceneObject? nextPlace;

    // what the step's thoughts speak of (the room a door opens on): the step starts the player facing it, and the
    // pointer waits until those thoughts are over so the player looks at it while they read
    public SceneObject? lookAt;

    // the way to nextPlace where it is not straight: its children, in order, are the places to pass
    public SceneObject? route;

    // metres: a place of the route this near counts as passed
    public float routeReach = 8f;

    // metres: closer than this the pointer hides, the place is in plain view
    public float arrivedDistance = 2f;

    // metres: a player who sees nextPlace clear this near, or nearer than the route's next place, is led straight to it
    public float seeGoalWithin = 30f;

    private Label? _thought, _hint, _pointer;
    private Image? _needle;
    private SceneObject? _thoughtPanel, _hintPanel, _pointerPanel;
    private double _shownAt;
    private int _shownMetres = -1;
    private string? _shownArrow;
    private (int Controls, string? Language) _padHintFor = (-1, null);
    private string _padHintText = "";
    private int _routeLeg;
    private int _litLeg = -1;

    public string CurrentThought { get; private set; } = "";

    protected override void Create()
    {
        _thoughtPanel = Transform.Find("Thought")?.Object;
        _hintPanel = Transform.Find("Hint")?.Object;
        _pointerPanel = Transform.Find("Pointer")?.Object;
        _thought = Transform.Find("Thought/Text")?.Object.GetBehaviour<Label>();
        _hint = Transform.Find("Hint/Text")?.Object.GetBehaviour<Label>();
        _pointer = Transform.Find("Pointer/Text")?.Object.GetBehaviour<Label>();
        _needle = Transform.Find("Pointer/Needle")?.Object.GetBehaviour<Image>();
        if (_thought is null || _hint is null || _pointer is null)
            World.Log.LogError($"StoryHud on \"{Object.Path}\": expected the children Thought/Text, Hint/Text and Pointer/Text with labels.");
        _shownAt = World.Clock.Time;
        if (!string.IsNullOrEmpty(phoneHint) && PlatformKind.IsMobile(World.App.Platform))
            hint = phoneHint;
        _hintPanel?.SetActive(!string.IsNullOrEmpty(hint) && hintAfter <= 0);
        Update();
    }

    protected override void Update()
    {
        double age = World.Clock.Time - _shownAt;
        CurrentThought = age < thoughtSeconds ? thought
            : age < thoughtSeconds * 2 && !string.IsNullOrEmpty(thought2) ? thought2
            : age < thoughtSeconds * 3 && !string.IsNullOrEmpty(thought2) && !string.IsNullOrEmpty(thought3) ? thought3
            : "";
        _thoughtPanel?.SetActive(CurrentThought.Length > 0);
        if (_thought is not null)
            _thought.text = Translate.Say(CurrentThought);
        bool hintShown = !string.IsNullOrEmpty(hint) && age >= hintAfter;
        if (hintAfter > 0)
            _hintPanel?.SetActive(hintShown);
        if (_hint is not null && hintShown)
            _hint.text = padHint.Length > 0 && World.Input.LastDevice == InputDevice.Gamepad ? PadHint() : Translate.Say(hint);
        UpdatePointer();
    }

    // made again only when the bindings or the language change
    private string PadHint()
    {
        var now = (GameControls.For(World).Map.Version, Toolkit.GameLanguageChanger.GameLanguage.gl?.currentLanguage);
        if (now != _padHintFor)
        {
            _padHintFor = now;
            _padHintText = ControlHint.Fill(World, Translate.Say(padHint), pad: true);
        }
        return _padHintText;
    }

    private void UpdatePointer()
    {
        var player = PlayerFinder.Find(World);
        if (_pointer is null || nextPlace is null || nextPlace.IsDestroyed || !nextPlace.ActiveInHierarchy || player is null
            || (lookAt is not null && CurrentThought.Length > 0))
        {
            _pointerPanel?.SetActive(false);
            return;
        }
        var to = Heading(player).Transform.Position - player.Transform.Position;
        to.Y = 0;
        float distance = to.Length();
        if (distance < arrivedDistance)
        {
            _pointerPanel?.SetActive(false);
            return;
        }
        _pointerPanel?.SetActive(true);
        var forward = player.Transform.Forward;
        float bearing = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        bearing = MathF.IEEERemainder(bearing * Rotations.Rad2Deg, 360f);
        if (_needle is not null)
            _needle.rotation = bearing;
        // A new text only when the arrow or the whole metres change, so a steady walk makes no garbage.
        var arrow = _needle is null ? Arrow(bearing, _shownArrow) : "";
        int metres = (int)MathF.Round(distance);
        if (metres != _shownMetres || !ReferenceEquals(arrow, _shownArrow))
        {
            _shownMetres = metres;
            _shownArrow = arrow;
            string m = metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
            _pointer.text = arrow.Length > 0 ? arrow + "  " + m : m;
        }
    }

    /// <summary>Where the pointer points now: the next place of the route not yet passed, then <see cref="nextPlace"/>.</summary>
    public SceneObject Heading(SceneObject player)
    {
        if (route is null || route.IsDestroyed)
            return nextPlace!;
        var legs = route.Transform.Children;
        var here = player.Transform.Position;
        // A place counts as passed when the player is near it, or already nearer to the place after it
        // than it is, so a player who goes by it a few metres off is not sent back.
        while (_routeLeg < legs.Count)
        {
            var leg = legs[_routeLeg].Position;
            var after = _routeLeg + 1 < legs.Count ? legs[_routeLeg + 1].Position : nextPlace!.Transform.Position;
            if (Flat(leg - here) >= routeReach && Flat(after - here) >= Flat(after - leg))
                break;
            _routeLeg++;
        }
        // The route is for where the place cannot be seen; it never leads away from a place in plain view and reach.
        // Seen near, the rest of the route counts as passed: a sight line that comes and goes behind a rock would
        // make the pointer swing between the two. Seen from afar, the route waits for a player who loses sight of it.
        int showing = _routeLeg;
        if (showing < legs.Count)
        {
            float toGoal = Flat(nextPlace!.Transform.Position - here);
            bool near = toGoal <= seeGoalWithin;
            if ((near || toGoal < Flat(legs[showing].Position - here)) && InClearView(player, nextPlace))
            {
                showing = legs.Count;
                if (near)
                    _routeLeg = showing;
            }
        }
        if (_litLeg != showing)
            LightTheWay(legs, showing);
        return showing < legs.Count ? legs[showing].Object : nextPlace!;
    }

    // metres round the place within which something solid in the line of sight counts as the place itself (a cave's rock, a door)
    private const float PlaceSize = 4f;

    private Transform? _looker;
    private Func<Engine.Collider, bool>? _skipLooker;

    private bool InClearView(SceneObject player, SceneObject place)
    {
        var eye = player.Transform.Position + System.Numerics.Vector3.UnitY * 1.6f;
        var to = place.Transform.Position + System.Numerics.Vector3.UnitY - eye;
        float length = to.Length();
        if (length < 0.01f)
            return true;
        // asked every frame on a route: one delegate kept, reading the player it is asked for
        _looker = player.Transform;
        _skipLooker ??= c => _looker is { } looker && Within(c.Object.Transform, looker);
        if (!World.Physics.Raycast(eye, to / length, length, out var hit, skip: _skipLooker))
            return true;
        return Flat(hit.Point - place.Transform.Position) <= PlaceSize;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root)
                return true;
        return false;
    }

    private void LightTheWay(IReadOnlyList<Transform> legs, int leg)
    {
        _litLeg = leg;
        for (int i = 0; i < legs.Count; i++)
            legs[i].Object.SetActive(i == leg);
        nextPlace?.Transform.Find("Beam")?.Object.SetActive(leg >= legs.Count);
    }

    private static float Flat(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // degrees, positive to the right of the player's heading; the four arrows every font of the game has.
    // With the arrow shown until now, a bearing near a border keeps it, so walking along a border does not
    // make the arrow flicker between two.
    public static string Arrow(float bearing, string? shown = null)
    {
        const float keep = 8;
        if (shown is not null && (Quadrant(bearing - keep) == shown || Quadrant(bearing + keep) == shown))
            return shown;
        return Quadrant(bearing);
    }

    private static string Quadrant(float bearing) => bearing switch
    {
        > -30 and < 30 => "\u2191",
        >= 30 and < 150 => "\u2192",
        <= -30 and > -150 => "\u2190",
        _ => "\u2193",
    };
}
