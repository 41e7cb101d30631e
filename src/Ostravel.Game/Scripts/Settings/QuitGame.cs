using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>A Quit button's target: asks the platform to close the game after this frame.</summary>
public sealed class QuitGame : Behaviour
{
    public void Quit()
    {
        World.Log.Log("Quit requested.");
        ExitRequest.For(World).Request();
    }
}
