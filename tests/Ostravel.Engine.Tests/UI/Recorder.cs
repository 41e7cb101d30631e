using Ostravel.Engine;

namespace Ostravel.Engine.Tests.UI;

/// <summary>A behaviour whose operations bindings call in tests.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Calls = [];

    public void Hit() => Calls.Add("Hit");

    public void Toggle(SceneObject go) => go.SetActive(!go.ActiveSelf);

    public void Say(string text) => Calls.Add(text);
}
