using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// One action's row of the controls page: <see cref="keyLabel"/> and <see cref="padLabel"/> show its keys and
/// its gamepad controls; buttons bound to <see cref="ListenKey"/> and <see cref="ListenPad"/> make the next key
/// or pad control pressed its new one, through the <see cref="BindingsPage"/> the row sits in.
/// </summary>
public sealed class BindingRow : Behaviour
{
    public string action = "";
    public SceneObject? keyLabel;
    public SceneObject? padLabel;

    private Label? _key;
    private Label? _pad;
    private BindingsPage? _page;
    private (int Controls, bool Listening, bool Pad, string? Language) _for = (-1, false, false, null);

    protected override void Create()
    {
        _key = keyLabel?.GetBehaviour<Label>();
        _pad = padLabel?.GetBehaviour<Label>();
        for (var o = Object.Parent; o is not null && _page is null; o = o.Parent)
            _page = o.GetBehaviour<BindingsPage>();
        if (!GameControls.For(World).Map.IsDefined(action))
            World.Log.LogError($"BindingRow on \"{Object.Path}\": there is no action \"{action}\" (actions: {string.Join(", ", GameControls.For(World).Actions)}).");
        if (_page is null)
            World.Log.LogError($"BindingRow on \"{Object.Path}\": no BindingsPage above it to listen for the new key.");
    }

    public void ListenKey() => _page?.Listen(this, gamepad: false);

    public void ListenPad() => _page?.Listen(this, gamepad: true);

    protected override void Update()
    {
        var controls = GameControls.For(World);
        if (!controls.Map.IsDefined(action))
            return;
        bool listening = _page is not null && _page.ListeningTo == this;
        // made again only when the bindings, the listening or the language changed
        var now = (controls.Map.Version, listening, _page?.ListeningToPad ?? false, Toolkit.GameLanguageChanger.GameLanguage.gl?.currentLanguage);
        if (now == _for)
            return;
        _for = now;
        if (_key is not null)
            _key.text = listening && !_page!.ListeningToPad ? Translate.Say("Press a key...") : controls.Describe(action, gamepad: false);
        if (_pad is not null)
            _pad.text = listening && _page!.ListeningToPad ? Translate.Say("Press a button...") : controls.Describe(action, gamepad: true);
    }
}
