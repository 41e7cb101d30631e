using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Pauses play and opens <see cref="menu"/>: on Escape, on the pause action (P, a gamepad's Start), on the
/// on-screen <see cref="pauseButton"/> (shown in phone mode only), and when the window loses the focus.
/// While paused, game time, timed waits and physics stand still; Escape or the pad's back button goes back
/// one level (settings to the menu, the menu to play), and the pause action goes back to play.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? menu;
    public SceneObject? settings;
    public SceneObject? pauseButton;
    public string menuScene = "Menu";

    private bool _hadFocus = true;

    public bool IsPaused => World.Clock.Paused;

    protected override void Create()
    {
        menu?.SetActive(false);
        settings?.SetActive(false);
        pauseButton?.SetActive(PlatformKind.IsMobile(World.App.Platform));
    }

    protected override void Update()
    {
        var input = World.Input;
        bool focused = input.WindowFocused;
        if (_hadFocus && !focused && !IsPaused)
            Pause();
        _hadFocus = focused;
        var ui = UISystem.For(World);
        bool typing = ui.Focused is not null || ui.KeysTaken;
        if (!typing && GameControls.For(World).Map.Down(GameControls.Pause))
        {
            if (IsPaused)
                Continue();
            else
                Pause();
            return;
        }
        if (!input.GetBackDown() || typing)
        {
            // Settings closed by their own Back button: show the menu again.
            if (IsPaused && settings is { ActiveSelf: false } && menu is { ActiveSelf: false })
                menu.SetActive(true);
            return;
        }
        if (!IsPaused)
            Pause();
        else if (settings is { ActiveSelf: true })
        {
            if (settings.GetBehaviour<SettingsPages>() is not { } pages || !pages.TakeBack())
                CloseSettings();
        }
        else
            Continue();
    }

    public void Pause()
    {
        World.Clock.Paused = true;
        menu?.SetActive(true);
        settings?.SetActive(false);
        World.Input.CursorLocked = false;
        World.Input.CursorVisible = true;
    }

    public void Continue()
    {
        menu?.SetActive(false);
        settings?.SetActive(false);
        World.Clock.Paused = false;
    }

    public void OpenSettings()
    {
        menu?.SetActive(false);
        settings?.SetActive(true);
    }

    public void CloseSettings()
    {
        settings?.SetActive(false);
        menu?.SetActive(true);
    }

    public void MainMenu()
    {
        World.Clock.Paused = false;
        World.Scenes.LoadScene(menuScene);
    }

    public void Quit()
    {
        World.Clock.Paused = false;
        World.Log.Log("Quit requested.");
        ExitRequest.For(World).Request();
    }

    // A pause ends with the scene that made it: the next scene never starts frozen.
    protected override void OnDisable()
    {
        if (Object.IsDestroyPending || Object.IsDestroyed)
            World.Clock.Paused = false;
    }
}
