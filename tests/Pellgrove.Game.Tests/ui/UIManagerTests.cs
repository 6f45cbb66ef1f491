/*
 * Drives the popup stack of UIManager and the click rule of CButton on a headless host. The
 * constructor registers templates for popups "A" and "B" and creates the "UIPopup" object they are
 * placed under; the popup tests then open them by name through UIManager.Instance. The assertions
 * read the stack and the counters of CountingPopup, which records how often it was enabled and how
 * often it got the back key.
 */
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class UIManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Resources = new MemoryResourceStore() });

    /// <summary>
    /// Closes itself on the back key only while `Answer` is true, and returns that same value to
    /// the caller.
    /// </summary>
    public sealed class CountingPopup : UIScreen
    {
        public int Shown;
        public int BackKeys;
        public bool Answer = true;
        protected override void OnEnable() => Shown++;
        public override bool backkey()
        {
            BackKeys++;
            if (Answer) close();
            return Answer;
        }
    }

    public UIManagerTests()
    {
        foreach (var name in new[] { "A", "B" })
            Templates.Register($"{UIManager.TEMPLATE_FOLDER}/Popup/{name}", () =>
            {
                var go = new GameObject(name);
                go.AddComponent<RectTransform>();
                go.AddComponent<CountingPopup>()._isPopup = true;
                return go;
            });
        new GameObject("UIPopup").AddComponent<RectTransform>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Called while the named popup is frontmost; if no such object is found, the test stops with a
    /// null reference.
    /// </summary>
    private static CountingPopup Popup(string name) => GameObject.Find(name)!.GetComponent<CountingPopup>()!;

    [Fact]
    public void Opening_B_over_A_hides_A_and_closing_B_shows_A_again()
    {
        var ui = UIManager.Instance;
        ui.showPopup("A", 0, true);
        var a = Popup("A");
        Assert.Equal(1, a.Shown);
        Assert.Equal("UIPopup", a.Transform.Parent!.GameObject.Name);

        ui.showPopup("B", 0, true);
        Assert.False(a.GameObject.ActiveSelf);
        var b = Popup("B");
        b.close();
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(a.GameObject.ActiveSelf);
        // `Shown` went to 1 on creation and to 2 when closing B enabled A again. Showing A while
        // it is frontmost must add neither an enable nor a stack entry.
        Assert.Equal(2, a.Shown);

        ui.showPopup("A", 0, true); // already frontmost: nothing changes
        Assert.Equal(2, a.Shown);
        Assert.Single(ui._popupStack);
        Assert.Single(EngineObject.FindObjectsOfType<CountingPopup>(includeInactive: true), p => p.Name == "A");
    }

    [Fact]
    public void A_registered_popup_deeper_in_the_stack_is_pushed_again_and_drawn_in_front()
    {
        var ui = UIManager.Instance;
        ui.showPopup("A", 0, true);
        ui.showPopup("B", 0, true);
        ui.showPopup("A", 0, true);
        // A is not frontmost at the third call, so the stack grows to A, B, A. A must also become
        // the last child to be drawn over B.
        Assert.Equal(3, ui._popupStack.Count);
        var a = Popup("A");
        Assert.Equal(a.Transform.Parent!.ChildCount - 1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_back_key_goes_to_the_frontmost_popup_and_only_without_popups_to_the_screen()
    {
        var ui = UIManager.Instance;
        var screenObject = new GameObject("Screen");
        var screen = screenObject.AddComponent<CountingPopup>();
        ui.registScreen("GameScene", screen);
        ui.showPopup("A", 0, true);
        var a = Popup("A");
        ui.OnBackKey();
        Assert.Equal(1, a.BackKeys);
        Assert.Equal(0, screen.BackKeys);
        Assert.False(ui.isAlreadyPopup());
        // A has closed itself, so the next key reaches the screen, which with `Answer` false
        // counts it without calling close().
        screen.Answer = false;
        ui.OnBackKey();
        Assert.Equal(1, screen.BackKeys);
    }

    [Fact]
    public void A_missing_template_logs_the_error_and_changes_nothing()
    {
        UIManager.Instance.showPopup("NoSuchPopup", 0, true);
        Assert.True(Log.Contains("can not load UI 'NoSuchPopup'", LogLevel.Error));
        Assert.False(UIManager.Instance.isAlreadyPopup());
    }

    [Fact]
    public void Changing_the_scene_empties_the_list_and_both_stacks()
    {
        _host.World.Scenes.Register("Next", () => { });
        var ui = UIManager.Instance;
        ui.showPopup("A", 0, true);
        ui.changeScene("Next");
        // A frame runs before the checks, so they describe the state once "Next" is active.
        _host.Frame();
        Assert.Empty(ui._popupStack);
        Assert.Empty(ui._screenList);
        Assert.Equal("Next", Scenes.ActiveScene);
    }

    /// <summary>
    /// Leaving while pressed only suspends the click: coming back before the release restores it.
    /// Frames passing between press and release do not cancel it.
    /// </summary>
    [Theory]
    [InlineData("down up", 1)]
    [InlineData("down exit up", 0)]
    [InlineData("down exit enter up", 1)]
    [InlineData("up", 0)]
    [InlineData("down late late up", 1)]
    public void A_button_clicks_only_when_released_on_it(string events, int clicks)
    {
        var button = new GameObject("Button").AddComponent<CButton>();
        var order = new List<string>();
        button.onClickUp += () => order.Add("A");
        button.onClickUp += () => order.Add("B");
        PointerEventData e = null!; // the button reads nothing from the event
        foreach (var ev in events.Split(' '))
        {
            switch (ev)
            {
                case "down": button.OnPointerDown(e); break;
                case "up": button.OnPointerUp(e); break;
                case "exit": button.OnPointerExit(e); break;
                case "enter": button.OnPointerEnter(e); break;
                case "late": _host.Frame(); break;
            }
        }
        // Both handlers run on each click, in order of subscription, so one click gives two
        // entries.
        Assert.Equal(clicks * 2, order.Count);
        if (clicks > 0) Assert.Equal(["A", "B"], order);
    }
}
