using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// A black screen with one line on it, over the whole view. <see cref="Open"/> starts dark and clears, for
/// a place change the player should not see as a jump; <see cref="Close"/> darkens and stays dark, for an
/// ending. Expects the children "Shade" (a panel) and "Line" (a label, or a backdrop with the label in its
/// child "Text"); the line goes through the dictionary.
/// Times are game time, so a pause holds the curtain where it is.
/// </summary>
public sealed class Curtain : Behaviour
{
    public const string ObjectName = "ScreenCurtain";

    public float fadeSeconds = 1.2f;

    // seconds the line of an opening stays after the shade has cleared
    public float lineSeconds = 3.5f;

    private Panel? _shade;
    private Label? _line;
    private SceneObject? _shadeObject, _lineObject;
    private string _english = "";
    private double _since = double.NegativeInfinity;
    private bool _closing;

    /// <summary>0 clear, 1 black.</summary>
    public float Darkness { get; private set; }

    public bool LineShown => _lineObject is { ActiveSelf: true };

    public string ShownLine => _line?.text ?? "";

    public static Curtain? Find(World world) => world.Index.FirstNamed(ObjectName)?.GetBehaviour<Curtain>();

    protected override void Create()
    {
        _shadeObject = Transform.Find("Shade")?.Object;
        _lineObject = Transform.Find("Line")?.Object;
        _shade = _shadeObject?.GetBehaviour<Panel>();
        _line = _lineObject?.GetBehaviour<Label>() ?? Transform.Find("Line/Text")?.Object.GetBehaviour<Label>();
        if (_shade is null || _line is null)
            World.Log.LogError($"Curtain on \"{Object.Path}\": expected the children Shade (a panel) and Line (a label, or a backdrop whose child Text has one).");
        Show(0, false);
    }

    /// <summary>Black at once, clearing over <see cref="fadeSeconds"/>, with <paramref name="line"/> shown meanwhile and a little after.</summary>
    public void Open(string line)
    {
        _english = line ?? "";
        _closing = false;
        _since = World.Clock.Time;
        Update();
    }

    /// <summary>Darkens over <see cref="fadeSeconds"/> and stays dark; <paramref name="line"/> shows once it is dark.</summary>
    public void Close(string line)
    {
        _english = line ?? "";
        _closing = true;
        _since = World.Clock.Time;
        Update();
    }

    protected override void Update()
    {
        float t = (float)(World.Clock.Time - _since);
        if (t < 0 || double.IsNegativeInfinity(_since))
        {
            Show(0, false);
            return;
        }
        float fade = fadeSeconds <= 0 ? 1 : Math.Clamp(t / fadeSeconds, 0, 1);
        if (_closing)
            Show(fade, fade >= 1 && _english.Length > 0);
        else
            Show(1 - fade, _english.Length > 0 && t < fadeSeconds + lineSeconds);
    }

    private void Show(float darkness, bool line)
    {
        Darkness = darkness;
        _shadeObject?.SetActive(darkness > 0);
        if (_shade is not null)
            _shade.color = new Color(0, 0, 0, darkness);
        _lineObject?.SetActive(line);
        if (line && _line is not null)
            _line.text = Translate.Say(_english);
    }
}
