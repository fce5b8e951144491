/*
 * Drives buttons, toggles, input fields and progress bars through the calls that input handling or
 * game code would make, and checks their state and the events they raise. Each test builds its own
 * UIFixture, adds the control beneath the fixture's canvas and subscribes listeners that record
 * into a list or counter. The expected list therefore pins the order of the notifications as well
 * as their number. Disposing the fixture ends the test world, so no state passes between tests.
 */
using Stationhouse.Platform.UI;

namespace Stationhouse.Platform.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void Button_listeners_run_in_order_and_can_be_removed_one_by_one_or_all()
    {
        using var f = new UIFixture();
        var button = f.Add<Button>();
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        button.OnClick.AddListener(A);
        button.OnClick.AddListener(B);
        button.OnClick.AddListener(A);

        Assert.True(button.Click());
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // One call takes out one registration. The result a, b shows that the later of the two A
        // entries went, since dropping the first would leave b, a.
        button.OnClick.RemoveListener(A);
        // This lambda is a new delegate that was never registered, so removing it must leave the
        // list as it is.
        button.OnClick.RemoveListener(() => calls.Add("never added"));
        button.Click();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        // The return value says that the click was accepted, not that anyone was listening.
        Assert.True(button.Click());
        Assert.Empty(calls);
    }

    [Fact]
    public void A_button_that_cannot_be_seen_or_is_not_interactable_ignores_clicks()
    {
        using var f = new UIFixture();
        var button = f.Add<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Each condition is switched off alone and restored before the next, so every refusal has
        // a single cause. The final count of 1 shows that no refused click reached the listener.
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;

        f.Canvas.Enabled = false;
        Assert.False(button.Click());
        f.Canvas.Enabled = true;

        button.Enabled = false;
        Assert.False(button.Click());
        button.Enabled = true;

        Assert.True(button.Click());
        Assert.Equal(1, clicks);
        // Invoking the event itself bypasses the checks (a scene event forwarding a click).
        button.Interactable = false;
        button.OnClick.Invoke();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run_and_a_listener_may_remove_itself()
    {
        using var f = new UIFixture();
        var button = f.Add<Button>();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        Action? once = null;
        once = () => { calls.Add("once"); button.OnClick.RemoveListener(once!); };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("last"));

        button.Click();
        button.Click();
        // The first click runs once, the throwing listener and last; the second finds once gone
        // and still reaches last.
        Assert.Equal(["once", "last", "last"], calls);
        Assert.True(f.World.LogSink.Contains(LogLevel.Error, "boom"));
        // The log entry also carries the object's path, built from the canvas name and the type
        // name that the fixture gives the control.
        Assert.True(f.World.LogSink.Contains(LogLevel.Error, "Canvas/Button"));
    }

    [Fact]
    public void Toggle_reports_changes_only_and_can_be_set_quietly()
    {
        using var f = new UIFixture();
        var toggle = f.Add<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // Of these steps only three notify: the first assignment (true), then the two clicks
        // (true, false). The repeated assignment changes nothing, the quiet setter is silent and
        // the last click is refused.
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.True(toggle.Click());
        Assert.True(toggle.Click());
        toggle.Interactable = false;
        Assert.False(toggle.Click());

        Assert.Equal([true, true, false], seen);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Input_field_edits_at_the_caret_keeps_the_limit_and_reports_the_end_of_editing()
    {
        using var f = new UIFixture();
        var field = f.Add<InputField>(i => i.CharacterLimit = 6);
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        field.Insert("ignored while not focused");
        Assert.Equal("", field.Text);

        Assert.True(field.Focus());
        // The line break is dropped. With the caret moved back to 0, "Mr " goes in front and fills
        // all 6 characters, so "Smithers" finds no room and raises no change.
        field.Insert("Bob\n");
        field.MoveCaret(-3);
        field.Insert("Mr ");
        field.Insert("Smithers");
        Assert.Equal("Mr Bob", field.Text);
        // The caret stops at 0 instead of going negative. Backspace has nothing before it to
        // remove, while Delete takes the M after it.
        field.MoveCaret(-10);
        field.Backspace();
        field.Delete();
        Assert.Equal("r Bob", field.Text);
        Assert.Equal(0, field.CaretPosition);

        field.EndEdit();
        // Editing has already ended, so the second call reports nothing.
        field.EndEdit();
        Assert.Equal(["Bob", "Mr Bob", "r Bob"], changes);
        Assert.Equal(["r Bob"], ended);

        // Code may set any text, untrimmed and beyond the typing limit.
        field.Text = "  a long name  ";
        Assert.Equal("  a long name  ", field.Text);
        field.SetTextWithoutNotify("quiet");
        // The plain assignment raised the fourth change; the quiet one added none.
        Assert.Equal(4, changes.Count);
    }

    /// <summary>
    /// NaN needs its own row because it fails every comparison, so an ordinary clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_bar_fill_stays_between_empty_and_full(float set, float expected)
    {
        using var f = new UIFixture();
        var bar = f.Add<ProgressBar>();
        bar.Fill = set;
        Assert.Equal(expected, bar.Fill);
    }

    [Fact]
    public void Progress_bar_shows_the_filled_share_of_its_maximum_and_floats_in_the_world_without_a_canvas()
    {
        using var f = new UIFixture();
        // Created directly in the world, not through the fixture's Add, so no canvas stands above
        // it.
        var bar = f.World.Create("Prisoner").AddComponent<ProgressBar>();
        Assert.True(bar.IsWorldSpace);
        Assert.Equal("", bar.Text);

        bar.SetMaxValue(17f);
        bar.Fill = 1f;
        Assert.Equal("17", bar.Text);
        // Half a unit below 17 is 16.5 and still reads 17; a whole unit below reads 16, even
        // though the float product need not be exactly 16.
        bar.Fill = 1f - 0.5f / 17f;
        Assert.Equal("17", bar.Text);
        bar.Fill = 1f - 1f / 17f;
        Assert.Equal("16", bar.Text);
        bar.Fill = 0f;
        Assert.Equal("0", bar.Text);

        Assert.False(f.Add<ProgressBar>().IsWorldSpace);
    }
}
