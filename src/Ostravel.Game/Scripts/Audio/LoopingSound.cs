using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Plays <see cref="clip"/> over and over, each time the last one ends, by frame time so that it goes on
/// through a pause: the calm music, or the sea heard from wherever the camera is. With <see cref="atObject"/>
/// each play comes from its object's place instead and fades with distance (a helicopter's rotor); a volume
/// above 1 is a loud source, heard at full volume from further off.
/// </summary>
public sealed class LoopingSound : Behaviour
{
    public Sound? clip;
    public float volume = 1f;
    public bool music;
    public bool atObject;

    // seconds the next play starts before the last one ends, so the seam does not gap
    public float overlap = 0.05f;

    private double _nextAt;

    public int Plays { get; private set; }

    protected override void Create() => _nextAt = World.Clock.UnscaledTime;

    protected override void Update()
    {
        if (clip is null || World.Clock.UnscaledTime < _nextAt)
            return;
        var at = atObject ? Transform.Position : Engine.Rendering.Camera.FindMain(World)?.Transform.Position ?? Transform.Position;
        if (music)
            GameAudio.PlayMusic(World, clip, volume, at);
        else
            GameAudio.PlayEffect(World, clip, volume, at);
        Plays++;
        _nextAt = World.Clock.UnscaledTime + Math.Max(0.1, clip.Duration - overlap);
    }
}
