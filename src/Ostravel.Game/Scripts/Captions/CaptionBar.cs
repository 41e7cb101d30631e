using System.Text;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Shows the sounds' captions (<see cref="Captions"/>) on its label, one line each, in the current language,
/// as "[A sea monster is coming - on the left]". Expects a child "Box" (its background, hidden while there is
/// no caption) holding a child "Text" with the label.
/// </summary>
public sealed class CaptionBar : Behaviour
{
    private Label? _label;
    private SceneObject? _box;
    private readonly StringBuilder _lines = new();
    private string _shown = "";
    private (int Captions, string? Language) _for = (-1, null);

    /// <summary>What the bar shows now; empty while no caption is.</summary>
    public string Shown => _shown;

    protected override void Create()
    {
        _box = Transform.Find("Box")?.Object;
        _label = _box?.Transform.Find("Text")?.Object.GetBehaviour<Label>();
        if (_label is null)
            World.Log.LogError($"CaptionBar on \"{Object.Path}\": no child \"Box/Text\" with a Label to show the captions on.");
        _box?.SetActive(false);
    }

    protected override void Update()
    {
        var captions = Captions.For(World);
        var lines = captions.Lines;
        // made again only when a caption came or went, or the language changed
        var now = (captions.Version, Toolkit.GameLanguageChanger.GameLanguage.gl?.currentLanguage);
        if (now == _for)
            return;
        _for = now;
        _lines.Clear();
        foreach (var c in lines)
        {
            if (_lines.Length > 0)
                _lines.Append('\n');
            _lines.Append('[').Append(Translate.Say(c.English));
            if (c.Side.Length > 0)
                _lines.Append(" - ").Append(Translate.Say(c.Side));
            _lines.Append(']');
        }
        var text = _lines.ToString();
        if (text == _shown)
            return;
        _shown = text;
        if (_label is not null)
            _label.text = text;
        _box?.SetActive(text.Length > 0);
    }
}
