using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The settings panel's pages: one of <see cref="pages"/> shows at a time, the first whenever the panel opens.
/// Buttons bound to <see cref="Show"/> (with a page's name) turn the pages; the back button of a later page
/// is bound to <see cref="Show"/> with the first page's name, and Escape or the pad's back button there
/// returns to the first page too.
/// </summary>
public sealed class SettingsPages : Behaviour
{
    public List<SceneObject> pages = [];

    private long _openedFrame;

    /// <summary>The page showing, or null before the panel first opened.</summary>
    public SceneObject? Current { get; private set; }

    protected override void OnEnable()
    {
        _openedFrame = World.Clock.FrameCount;
        if (pages.Count > 0)
            Show(pages[0].Name);
    }

    public void Show(string page)
    {
        SceneObject? shown = null;
        foreach (var p in pages)
        {
            bool on = p.Name == page;
            p.SetActive(on);
            if (on)
                shown = p;
        }
        if (shown is null)
        {
            World.Log.LogError($"SettingsPages on \"{Object.Path}\": there is no page \"{page}\" (pages: {string.Join(", ", pages.Select(p => p.Name))}).");
            if (pages.Count > 0)
                (shown = pages[0]).SetActive(true);
        }
        Current = shown;
    }

    /// <summary>True while a page other than the first shows: Escape then turns back a page instead of closing the panel.</summary>
    public bool OnLaterPage => pages.Count > 0 && Current is not null && Current != pages[0];

    /// <summary>Takes a "back" press for the panel: turns back to the first page when on a later one.</summary>
    public bool TakeBack()
    {
        if (!OnLaterPage || World.Clock.FrameCount == _openedFrame)
            return false;
        Show(pages[0].Name);
        return true;
    }
}
