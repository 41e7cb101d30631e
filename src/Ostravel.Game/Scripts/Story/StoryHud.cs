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
    [DictionaryText]
    public string padHint = "";

    /// <summary>The hint shown instead on a phone, where it speaks of touches rather than keys and the mouse; empty for the same hint.</summary>
    [DictionaryText]
    public string phoneHint = "";
    public SceneObject? nextPlace;

    // the way to nextPlace where it is not straight: its children, in order, are the places to pass
    public SceneObject? route;

    // metres: a place of the route this near counts as passed
    public float routeReach = 8f;

    // metres: closer than this the pointer hides, the place is in plain view
    public float arrivedDistance = 2f;

    private Label? _thought, _hint, _pointer;
    private SceneObject? _thoughtPanel, _hintPanel, _pointerPanel;
    private double _shownAt;
    private int _shownMetres = -1;
    private string? _shownArrow;
    private (int Controls, string? Language) _padHintFor = (-1, null);
    private string _padHintText = "";
    private int _routeLeg;

    public string CurrentThought { get; private set; } = "";

    protected override void Create()
    {
        _thoughtPanel = Transform.Find("Thought")?.Object;
        _hintPanel = Transform.Find("Hint")?.Object;
        _pointerPanel = Transform.Find("Pointer")?.Object;
        _thought = Transform.Find("Thought/Text")?.Object.GetBehaviour<Label>();
        _hint = Transform.Find("Hint/Text")?.Object.GetBehaviour<Label>();
        _pointer = Transform.Find("Pointer/Text")?.Object.GetBehaviour<Label>();
        if (_thought is null || _hint is null || _pointer is null)
            World.Log.LogError($"StoryHud on \"{Object.Path}\": expected the children Thought/Text, Hint/Text and Pointer/Text with labels.");
        _shownAt = World.Clock.Time;
        if (!string.IsNullOrEmpty(phoneHint) && PlatformKind.IsMobile(World.App.Platform))
            hint = phoneHint;
        _hintPanel?.SetActive(!string.IsNullOrEmpty(hint));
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
        if (_hint is not null && !string.IsNullOrEmpty(hint))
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
        if (_pointer is null || nextPlace is null || nextPlace.IsDestroyed || !nextPlace.ActiveInHierarchy || player is null)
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
        // A new text only when the arrow or the whole metres change, so a steady walk makes no garbage.
        var arrow = Arrow(bearing);
        int metres = (int)MathF.Round(distance);
        if (metres != _shownMetres || !ReferenceEquals(arrow, _shownArrow))
        {
            _shownMetres = metres;
            _shownArrow = arrow;
            _pointer.text = arrow + "  " + metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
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
        return _routeLeg < legs.Count ? legs[_routeLeg].Object : nextPlace!;
    }

    private static float Flat(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // degrees, positive to the right of the player's heading; the four arrows every font of the game has
    public static string Arrow(float bearing) => bearing switch
    {
        > -30 and < 30 => "\u2191",
        >= 30 and < 150 => "\u2192",
        <= -30 and > -150 => "\u2190",
        _ => "\u2193",
    };
}
