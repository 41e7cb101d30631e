using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Benchmarks.Engine;

/// <summary>
/// One steady-state frame of a menu-sized UI (a canvas, a panel and labelled buttons): layout, hit
/// testing of the still pointer and keyboard navigation. The goal is no managed allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private World _world = null!;

    [Params(10, 40)]
    public int Buttons;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        UISystem.For(_world).ScreenSize = new Vector2(1280, 720);
        var canvas = _world.CreateObject("UI");
        canvas.AddBehaviour<Canvas>();
        var panel = Place(_world.CreateObject("Panel", canvas), 20, 20, 600, 680);
        panel.AddBehaviour<Panel>();
        for (int i = 0; i < Buttons; i++)
        {
            var button = Place(_world.CreateObject("Button" + i, panel), 10 + (i % 2) * 290, 10 + (i / 2) * 32, 280, 28);
            button.AddBehaviour<Panel>();
            button.AddBehaviour<Button>();
            var text = _world.CreateObject("Text", button);
            text.AddBehaviour<UIRect>().anchorMax = Vector2.One;
            text.AddBehaviour<Label>().text = "Button " + i;
        }
        _world.Run(3, 1f / 60f);
    }

    private static SceneObject Place(SceneObject o, float x, float y, float w, float h)
    {
        var r = o.AddBehaviour<UIRect>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return o;
    }

    [Benchmark]
    public void WorldFrame() => _world.Step(1f / 60f);
}
