using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The captions of the sounds that matter (a sea monster coming, the helicopter, the gun stopping, the radio):
/// each is kept for a few seconds of game time with the side it comes from, seen from the player, and shown by
/// a <see cref="CaptionBar"/>. Nothing is kept while the player has turned captions off.
/// </summary>
public sealed class Captions
{
    public const int MaxShown = 3;

    private readonly World _world;
    private readonly List<Caption> _lines = [];

    private Captions(World world) => _world = world;

    public static Captions For(World world) => world.Feature(static w => new Captions(w));

    /// <summary>
    /// One caption: its English text, the side it comes from (empty when it has none), and when it ends. A
    /// caption that follows a moving source keeps its side up to date while it shows, as the marker beside it does.
    /// </summary>
    public readonly record struct Caption(string English, string Side, double Until, SceneObject? Source = null);

    /// <summary>Grows whenever a caption comes or goes.</summary>
    public int Version { get; private set; }

    /// <summary>The captions still showing, oldest first.</summary>
    public IReadOnlyList<Caption> Lines
    {
        get
        {
            double now = _world.Clock.Time;
            for (int i = _lines.Count - 1; i >= 0; i--)
            {
                var line = _lines[i];
                if (line.Until <= now)
                {
                    _lines.RemoveAt(i);
                    Version++;
                }
                else if (SceneObject.IsAlive(line.Source))
                {
                    var side = SideOf(line.Source!.Transform.Position);
                    if (side != line.Side)
                    {
                        _lines[i] = line with { Side = side };
                        Version++;
                    }
                }
            }
            return _lines;
        }
    }

    /// <summary>
    /// Shows <paramref name="english"/> for <paramref name="seconds"/>, with the side of <paramref name="from"/>
    /// when given. The same caption again only keeps the line longer, and its side up to date.
    /// </summary>
    public void Show(string english, Vector3? from = null, float seconds = 4f) => Add(english, from, null, seconds);

    /// <summary>
    /// Shows <paramref name="english"/> for <paramref name="seconds"/> with the side of <paramref name="source"/>,
    /// followed while the caption shows.
    /// </summary>
    public void Show(string english, SceneObject source, float seconds = 4f) =>
        Add(english, source.Transform.Position, source, seconds);

    /// <summary>
    /// Points a caption still showing at another source (the nearest of several of a kind), without showing it
    /// longer; nothing when that caption is not showing.
    /// </summary>
    public void Follow(string english, SceneObject source)
    {
        // called every frame while a monster is near: a plain walk, no closure
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].English == english)
            {
                if (_lines[i].Source != source)
                    _lines[i] = _lines[i] with { Source = source };
                return;
            }
        }
    }

    private void Add(string english, Vector3? from, SceneObject? source, float seconds)
    {
        if (!GameSettings.For(_world).Captions)
            return;
        var side = from is { } at ? SideOf(at) : "";
        double until = _world.Clock.Time + seconds;
        int same = _lines.FindIndex(c => c.English == english);
        if (same >= 0)
            _lines.RemoveAt(same);
        _lines.Add(new Caption(english, side, until, source));
        if (_lines.Count > MaxShown)
            _lines.RemoveAt(0);
        Version++;
    }

    /// <summary>Where a place lies seen from the player: "ahead", "behind", "on the left", "on the right"; empty without a player.</summary>
    public string SideOf(Vector3 at)
    {
        var player = PlayerFinder.Find(_world);
        if (player is null)
            return "";
        var to = at - player.Transform.Position;
        var forward = player.Transform.Forward;
        float bearing = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        return SideOfBearing(bearing);
    }

    /// <summary>The side for a bearing in radians, positive clockwise from straight ahead.</summary>
    public static string SideOfBearing(float bearing)
    {
        float degrees = bearing * 180f / MathF.PI;
        degrees = ((degrees % 360) + 540) % 360 - 180;
        return MathF.Abs(degrees) switch
        {
            <= 45 => "ahead",
            >= 135 => "behind",
            _ => degrees < 0 ? "on the left" : "on the right",
        };
    }
}
