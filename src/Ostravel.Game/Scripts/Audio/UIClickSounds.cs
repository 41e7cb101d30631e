/*
 * Enabling hooks one handler to the buttons then under the object; a button added later stays
 * silent until the next enabling.
 */
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>On a canvas: every button under it clicks audibly.</summary>
public sealed class UIClickSounds : Behaviour
{
    public Sound? clip;
    public float volume = 0.7f;

    private readonly List<Button> _buttons = [];

    protected override void OnEnable()
    {
        _buttons.Clear();
        Object.GetBehavioursInChildren(_buttons);
        foreach (var b in _buttons)
            b.Clicked += OnClicked;
    }

    protected override void OnDisable()
    {
        // Goes through the stored list, not a new search, so a button moved elsewhere meanwhile is
        // unhooked too.
        foreach (var b in _buttons)
            b.Clicked -= OnClicked;
        _buttons.Clear();
    }

    private void OnClicked(Button button)
    {
        if (clip is not null && !Object.IsDestroyed)
            GameAudio.PlayAtListener(World, clip, volume, Transform.Position);
    }
}
