using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On the play HUD: when something deadly (tag "GameOver") comes within <see cref="warnDistance"/> of the
/// player, the screen's edges glow red, stronger as it nears, a marker on the edge shows where it comes
/// from (an exclamation mark in a ringed disc, and below it the side in words, so that neither the colour
/// nor the place alone carries it), and <see cref="nearSound"/> sounds once as it comes into range, with its
/// caption (the threat's own <see cref="DeathCause.warning"/>, followed as it moves). Expects the children "Edges" (with panels) and "Marker" (a UI rectangle anchored at the middle
/// of the screen), and under the marker optionally "Side" with a "Text" label.
/// </summary>
public sealed class DangerSignal : Behaviour
{
    public const string DeadlyTag = "GameOver";
    public const string ComingCaption = "A sea monster is coming";

    /// <summary>The tag of a HUD box the marker must never cover.</summary>
    public const string KeepClearTag = "KeepClear";

    public float warnDistance = 24f;
    public Sound? nearSound;

    // seconds before the sound may come again
    public float soundPause = 5f;

    // reference pixels from the middle of the screen to the marker's track: wide, and low enough to pass
    // under the key hints, the pointer and the coin counter at the top
    public Vector2 markerTrack = new(560, 146);

    // reference pixels from the middle of the screen: half the width of the story's thought and hint boxes
    // and the top of the band below the middle that the marker leaves to them and to the player's figure
    public Vector2 clearOfStoryText = new(300, 60);

    // reference pixels kept between the marker and a box it must not cover
    public float keepClearGap = 8f;

    private readonly List<Panel> _edges = [];
    private SceneObject? _edgesObject;
    private SceneObject? _marker;
    private UIRect? _markerRect;
    private Label? _side;
    private bool _wasNear;
    private double _soundAt = double.NegativeInfinity;

    /// <summary>0 when nothing is near, up to 1 when it is about to touch the player.</summary>
    public float Level { get; private set; }

    protected override void Create()
    {
        _edgesObject = Transform.Find("Edges")?.Object;
        _edgesObject?.GetBehavioursInChildren(_edges);
        _marker = Transform.Find("Marker")?.Object;
        _markerRect = _marker?.GetBehaviour<UIRect>();
        _side = _marker?.Transform.Find("Side")?.Find("Text")?.Object.GetBehaviour<Label>();
        Show(0, 0);
    }

    protected override void Update()
    {
        var player = PlayerFinder.Find(World);
        SceneObject? nearest = null;
        float best = warnDistance * warnDistance;
        if (player is not null)
        {
            var here = player.Transform.Position;
            var threats = World.Index.WithTag(DeadlyTag);
            for (int i = 0; i < threats.Count; i++)
            {
                float d = Vector3.DistanceSquared(threats[i].Transform.Position, here);
                if (d < best)
                {
                    best = d;
                    nearest = threats[i];
                }
            }
        }
        if (nearest is null || player is null)
        {
            Level = 0;
            _wasNear = false;
            Show(0, 0);
            return;
        }
        Level = 1f - MathF.Sqrt(best) / warnDistance;
        var warning = nearest.GetBehaviour<DeathCause>()?.warning ?? ComingCaption;
        if (!_wasNear && World.Clock.Time - _soundAt >= soundPause)
        {
            if (nearSound is not null)
                GameAudio.PlayEffect(World, nearSound, 0.9f, nearest.Transform.Position);
            Captions.For(World).Show(warning, nearest);
            _soundAt = World.Clock.Time;
        }
        else
        {
            // the caption names the side of the nearest, as the marker does
            Captions.For(World).Follow(warning, nearest);
        }
        _wasNear = true;
        var to = nearest.Transform.Position - player.Transform.Position;
        var forward = player.Transform.Forward;
        float bearing = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        Show(Level, bearing);
    }

    private void Show(float level, float bearingRadians)
    {
        _edgesObject?.SetActive(level > 0);
        _marker?.SetActive(level > 0);
        if (level <= 0)
            return;
        // A slow throb, quicker and stronger as the threat nears.
        float throb = 0.5f + 0.5f * MathF.Sin((float)World.Clock.UnscaledTime * (4f + 8f * level));
        float alpha = 0.15f + 0.45f * level * (0.6f + 0.4f * throb);
        foreach (var edge in _edges)
            edge.color = new Color(0.85f, 0.05f, 0.05f, alpha);
        if (_markerRect is not null)
            _markerRect.anchoredPosition = ClearOfKept(MarkerPlace(bearingRadians));
        if (_side is not null)
            _side.text = Translate.Say(Captions.SideOfBearing(bearingRadians));
    }

    /// <summary>
    /// The place slid sideways, away from the middle, off every shown box tagged <see cref="KeepClearTag"/>
    /// (the hold-out countdown), the marker with its side label and a small gap, as the box was last laid out.
    /// </summary>
    private Vector2 ClearOfKept(Vector2 place)
    {
        var kept = World.Index.WithTag(KeepClearTag);
        if (kept.Count == 0 || _markerRect is null)
            return place;
        var ui = UISystem.For(World);
        // the marker's footprint around its middle, in reference pixels: its disc and the side label hung below it
        var half = _markerRect.sizeDelta / 2;
        float left = half.X, right = half.X, top = half.Y, bottom = half.Y;
        if (_side?.Object.Transform.Parent?.Object.GetBehaviour<UIRect>() is { } sideBox)
        {
            left = right = MathF.Max(half.X, sideBox.sizeDelta.X / 2);
            bottom = half.Y + sideBox.anchoredPosition.Y + sideBox.sizeDelta.Y;
        }
        left += keepClearGap;
        right += keepClearGap;
        top += keepClearGap;
        bottom += keepClearGap;
        var middle = ui.ScreenSize / 2;
        for (int i = 0; i < kept.Count; i++)
        {
            if (!kept[i].ActiveInHierarchy || ui.NodeOf(kept[i]) is not { Scale: > 0 } box)
                continue;
            // the box in reference pixels from the middle of the screen
            float bx = (box.Rect.X - middle.X) / box.Scale, br = (box.Rect.Right - middle.X) / box.Scale;
            float by = (box.Rect.Y - middle.Y) / box.Scale, bb = (box.Rect.Bottom - middle.Y) / box.Scale;
            if (place.X + right <= bx || place.X - left >= br || place.Y + bottom <= by || place.Y - top >= bb)
                continue;
            place.X = place.X < (bx + br) / 2 ? bx - right : br + left;
        }
        return place;
    }

    /// <summary>Where the marker sits for a threat at that bearing: on the track, beside the story's boxes.</summary>
    public Vector2 MarkerPlace(float bearingRadians)
    {
        var place = new Vector2(MathF.Sin(bearingRadians) * markerTrack.X, -MathF.Cos(bearingRadians) * markerTrack.Y);
        if (MathF.Abs(place.X) < clearOfStoryText.X && place.Y > clearOfStoryText.Y)
            place.X = place.X < 0 ? -clearOfStoryText.X : clearOfStoryText.X;
        return place;
    }
}
