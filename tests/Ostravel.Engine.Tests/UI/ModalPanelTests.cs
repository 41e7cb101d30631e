using System.Numerics;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public class ModalPanelTests
{
    // A menu of two buttons; "Open" switches on a modal panel beside them (not over them) with a
    // "Inner" button that opens a second modal panel, and a behaviour that reads Back after the UI.
    private sealed class Menu
    {
        public readonly UIFixture Ui = new();
        public readonly List<string> Clicks = [];
        public readonly SceneObject Open, Other, Panel, Inner, Second;
        public readonly BackReader Reader;

        public Menu()
        {
            Open = Button("Open", 40, 100, null);
            Other = Button("Other", 40, 200, null);
            // Second comes first in the canvas, so without the modal order the first panel would cover it.
            Panel = Ui.AddAt("Panel", 500, 100, 500, 400);
            Panel.AddBehaviour<Panel>();
            Panel.AddBehaviour<ModalPanel>();
            Inner = Button("Inner", 20, 20, Panel);
            // Second comes after the first panel in the canvas and opens from it: drawn over it either way.
            Second = Ui.AddAt("Second", 520, 300, 300, 150);
            Second.AddBehaviour<Panel>();
            Second.AddBehaviour<ModalPanel>();
            Panel.SetActive(false);
            Second.SetActive(false);
            Open.GetBehaviour<Button>()!.Clicked += _ => Panel.SetActive(true);
            Inner.GetBehaviour<Button>()!.Clicked += _ => Second.SetActive(true);
            Reader = Ui.World.CreateObject("Reader").AddBehaviour<BackReader>();
            Ui.Frame();
        }

        private SceneObject Button(string name, float x, float y, SceneObject? parent)
        {
            var o = Ui.AddAt(name, x, y, 300, 60, parent);
            o.AddBehaviour<Panel>();
            o.AddBehaviour<Button>().Clicked += _ => Clicks.Add(name);
            return o;
        }

        public Vector2 Centre(SceneObject o) => Ui.RectOf(o).Center;

        public void Press(Key key)
        {
            Ui.Input.Keys.Add(key);
            Ui.Frame();
            Ui.Input.Keys.Remove(key);
            Ui.Frame();
        }
    }

    public sealed class BackReader : Behaviour
    {
        public int Seen;

        protected internal override void Update()
        {
            if (World.Input.GetBackDown())
                Seen++;
        }
    }

    [Fact]
    public void An_open_panel_takes_every_click_and_the_keyboard_and_covers_what_was_drawn_over_it()
    {
        var m = new Menu();
        var other = m.Centre(m.Other);
        m.Ui.Click(m.Centre(m.Open));
        Assert.True(m.Panel.ActiveSelf);

        m.Ui.Click(other);
        Assert.Equal(["Open"], m.Clicks);
        Assert.True(m.Ui.UI.PointerOverUI);

        // The keyboard walks only the panel's buttons, and Enter cannot reach the menu under it.
        m.Press(Key.Tab);
        Assert.Equal("Inner", m.Ui.UI.KeyboardFocus!.Object.Name);
        m.Press(Key.Tab);
        Assert.Equal("Inner", m.Ui.UI.KeyboardFocus!.Object.Name);

        // The panel opened last is drawn over the one opened before it, whatever their order in the canvas.
        m.Press(Key.Enter);
        Assert.True(m.Second.ActiveSelf);
        var nodes = m.Ui.UI.Nodes.Select(n => n.Object.Name).ToList();
        Assert.True(nodes.IndexOf("Second") > nodes.IndexOf("Inner"), string.Join(",", nodes));
        Assert.Same(m.Second.GetBehaviour<ModalPanel>(), m.Ui.UI.TopModal);
        m.Ui.Click(m.Centre(m.Inner));
        Assert.Equal(["Open", "Inner"], m.Clicks);
    }

    [Fact]
    public void Back_closes_the_topmost_panel_only_and_the_focus_returns_to_the_button_that_opened_it()
    {
        var m = new Menu();
        m.Press(Key.Tab);
        Assert.Equal("Open", m.Ui.UI.KeyboardFocus!.Object.Name);
        m.Press(Key.Enter);
        Assert.True(m.Panel.ActiveSelf);
        m.Ui.Click(m.Centre(m.Inner));
        Assert.True(m.Second.ActiveSelf);

        m.Press(Key.Escape);
        Assert.False(m.Second.ActiveSelf);
        Assert.True(m.Panel.ActiveSelf);
        Assert.Equal("Inner", m.Ui.UI.KeyboardFocus?.Object.Name);
        m.Press(Key.Escape);
        Assert.False(m.Panel.ActiveSelf);
        Assert.Equal("Open", m.Ui.UI.KeyboardFocus?.Object.Name);
        Assert.Equal(0, m.Reader.Seen);

        // With no panel open, Back is the game's again.
        m.Press(Key.Escape);
        Assert.Equal(1, m.Reader.Seen);
        m.Ui.Click(m.Centre(m.Other));
        Assert.Contains("Other", m.Clicks);
    }

    [Fact]
    public void The_pads_back_button_closes_the_topmost_panel_as_Escape_does()
    {
        var m = new Menu();
        m.Panel.SetActive(true);
        m.Second.SetActive(true);
        m.Ui.Frame();
        m.Ui.Input.PadButtons.Add(HotKeys.PadBack);
        m.Ui.Frame();
        m.Ui.Input.PadButtons.Remove(HotKeys.PadBack);
        m.Ui.Frame();
        Assert.False(m.Second.ActiveSelf);
        Assert.True(m.Panel.ActiveSelf);
        Assert.Equal(0, m.Reader.Seen);
    }

    [Fact]
    public void A_panel_with_a_close_operation_closes_through_it_and_one_that_keeps_back_lets_it_through()
    {
        var m = new Menu();
        var recorder = m.Panel.AddBehaviour<Recorder>();
        var modal = m.Panel.GetBehaviour<ModalPanel>()!;
        modal.onClose.Add(new OperationBinding { target = m.Panel, behaviour = nameof(Recorder), operation = nameof(Recorder.Hit) });
        m.Panel.SetActive(true);
        m.Ui.Frame();
        m.Press(Key.Escape);
        Assert.Equal(["Hit"], recorder.Calls);
        Assert.True(m.Panel.ActiveSelf);
        Assert.Equal(0, m.Reader.Seen);

        modal.closeOnEscape = false;
        m.Press(Key.Escape);
        Assert.Equal(["Hit"], recorder.Calls);
        Assert.Equal(1, m.Reader.Seen);
    }
}
