using Ostravel.Engine;

namespace Ostravel.Game;

/// <summary>
/// Reports an empty or unusable setting of a behaviour as one error line per setting, so that a check
/// made every frame does not flood the log.
/// </summary>
internal sealed class MissingSettings
{
    private List<string>? _reported;

    public void Report(Behaviour behaviour, string setting, string problem = "is empty")
    {
        if (_reported is not null && _reported.Contains(setting))
            return;
        (_reported ??= []).Add(setting);
        behaviour.World.Log.LogError($"{behaviour.GetType().Name} on \"{behaviour.Object.Path}\": setting \"{setting}\" {problem}.");
    }
}
