using System.Numerics;
using Stationhouse.Desktop.Input;

namespace Stationhouse.Desktop.Ui;

/// <summary>
/// The host's own pause menu: Esc opens it (instead of closing the window) with Resume, Settings and
/// Quit; Settings holds the full-screen switch and the frame-statistics overlay; Esc goes back a
/// level. While it is open the game's time stands still and its UI gets no input. Layout and clicks
/// are worked out here; the window host draws it.
/// </summary>
public sealed class PauseMenu
{
    public enum Page { Closed, Main, Settings }

    public enum Action { None, Resume, OpenSettings, Quit, ToggleFullscreen, ToggleStats, Back, ToggleSound, CycleUiScale }

    public readonly record struct Item(Action Action, string Text, RectangleF Rect, bool? Switch);

    public readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    }

    private readonly List<Item> _items = new();
    private Action _pressed = Action.None;

    public Page Current { get; private set; } = Page.Closed;
    public bool IsOpen => Current != Page.Closed;

    /// <summary>What the switches show; the host keeps them current.</summary>
    public bool Fullscreen { get; set; }
    public bool ShowStats { get; set; }
    public bool SoundOn { get; set; } = true;

    /// <summary>The player's interface scale: the menu is laid out with it, and its item shows it.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Screen pixels per design pixel of the last layout (the view draws with the same).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The item under the pointer (for the hover look).</summary>
    public Action Hovered { get; private set; }

    public IReadOnlyList<Item> Items => _items;

    /// <summary>The panel behind the items.</summary>
    public RectangleF Panel { get; private set; }

    /// <summary>Reacts to one frame of input; answers the action taken this frame, if any.</summary>
    public Action Update(in InputFrame input, in InputFrame previous, Vector2 screen)
    {
        bool esc = input.Held(HostKeys.Escape) && !previous.Held(HostKeys.Escape);
        if (!IsOpen)
        {
            if (esc) Current = Page.Main;
            Layout(screen);
            return Action.None;
        }
        Layout(screen);
        if (esc)
        {
            if (Current == Page.Settings) { Current = Page.Main; Layout(screen); return Action.Back; }
            Current = Page.Closed;
            return Action.Resume;
        }

        var p = input.PointerPixels(screen);
        Hovered = Action.None;
        foreach (var item in _items)
            if (item.Rect.Contains(p)) Hovered = item.Action;

        if (input.PointerDown && !previous.PointerDown) _pressed = Hovered;
        if (!input.PointerDown && previous.PointerDown)
        {
            var clicked = _pressed != Action.None && _pressed == Hovered ? _pressed : Action.None;
            _pressed = Action.None;
            return Do(clicked, screen);
        }
        return Action.None;
    }

    /// <summary>True while <paramref name="a"/> is held down under the pointer.</summary>
    public bool IsPressed(Action a) => _pressed == a && Hovered == a;

    public void Close() => Current = Page.Closed;

    /// <summary>Opens the menu's first page (the HUD's pause button; Esc does the same).</summary>
    public void Open() => Current = Page.Main;

    private Action Do(Action a, Vector2 screen)
    {
        switch (a)
        {
            case Action.Resume: Current = Page.Closed; break;
            case Action.OpenSettings: Current = Page.Settings; break;
            case Action.Back: Current = Page.Main; break;
        }
        Layout(screen);
        return a;
    }

    private void Layout(Vector2 screen)
    {
        _items.Clear();
        if (!IsOpen) return;
        var entries = Current == Page.Main
            ? new (Action, string, bool?)[] { (Action.Resume, "Resume", null), (Action.OpenSettings, "Settings", null), (Action.Quit, "Quit", null) }
            : new (Action, string, bool?)[] { (Action.ToggleFullscreen, "Full screen", Fullscreen), (Action.ToggleSound, "Sound", SoundOn), (Action.CycleUiScale, Stationhouse.Platform.UI.UiScaleSetting.Caption(UiScale), null), (Action.ToggleStats, "Frame statistics", ShowStats), (Action.Back, "Back", null) };
        // The player's scale on top of the window's, as far as the panel still fits the window.
        float designHeight = 70f + entries.Length * 64f + (entries.Length - 1) * 18f + 60f;
        float fit = MathF.Min(screen.Y * 0.96f / designHeight, screen.X * 0.96f / 452f);
        float s = MathF.Max(0.5f, MathF.Min(screen.Y / 720f * UiScale, fit));
        Scale = s;
        float w = 380f * s, h = 64f * s, gap = 18f * s;
        float title = 70f * s;
        float total = title + entries.Length * h + (entries.Length - 1) * gap;
        float x = (screen.X - w) * 0.5f, y = (screen.Y - total) * 0.5f;
        Panel = new RectangleF(x - 36f * s, y - 30f * s, w + 72f * s, total + 60f * s);
        y += title;
        foreach (var (action, text, sw) in entries)
        {
            _items.Add(new Item(action, text, new RectangleF(x, y, w, h), sw));
            y += h + gap;
        }
    }

    public string Title => Current == Page.Settings ? "Settings" : "Paused";
}
