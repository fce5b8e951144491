/*
 * Paints the pause menu from the state PauseMenu has already worked out: its scale, panel, items,
 * hovered item and pressed item. It only reads that state, so the menu's Update must have laid it
 * out first. IsOpen is not checked here: a closed menu would still get the shade and its last
 * panel. Drawing runs from back to front, since later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using Stationhouse.Desktop.Rendering;
using RColor = Raylib_cs.Color;

namespace Stationhouse.Desktop.Ui;

/// <summary>Draws the <see cref="PauseMenu"/>: a dimmed screen, a panel, a title and its buttons.</summary>
internal static class PauseMenuView
{
    public static void Draw(PauseMenu menu, FontSet fonts, int width, int height)
    {
        float s = menu.Scale;
        Raylib.DrawRectangle(0, 0, width, height, new RColor(10, 20, 40, 150));
        var p = menu.Panel;
        var panel = new Rectangle(p.X, p.Y, p.Width, p.Height);
        // The shadow is drawn first, so just the strip that sticks out below the panel stays
        // visible.
        Draw2D.RoundedRect(new Rectangle(panel.X, panel.Y + 6f * s, panel.Width, panel.Height), 22f * s, new RColor(0, 0, 0, 70));
        Draw2D.RoundedRect(panel, 22f * s, new RColor(246, 249, 253, 255));
        float titlePx = 44f * s;
        var titleSize = fonts.Measure(menu.Title, titlePx, bold: true);
        fonts.Draw(menu.Title, new Vector2(MathF.Round(panel.X + (panel.Width - titleSize.X) * 0.5f), MathF.Round(panel.Y + 22f * s)), titlePx, new RColor(30, 52, 96, 255), bold: true);

        foreach (var item in menu.Items)
        {
            var r = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
            bool hover = menu.Hovered == item.Action;
            bool pressed = menu.IsPressed(item.Action);
            var face = item.Action == PauseMenu.Action.Quit ? new RColor(235, 94, 85, 255) : new RColor(58, 120, 230, 255);
            // Pressed wins over hovered. The blue 58, 120, 230 darkens to 49, 102, 195; hovering
            // adds 25 to each channel, capped at 255.
            if (pressed) face = new RColor((byte)(face.R * 0.85f), (byte)(face.G * 0.85f), (byte)(face.B * 0.85f), (byte)255);
            else if (hover) face = new RColor((byte)Math.Min(255, face.R + 25), (byte)Math.Min(255, face.G + 25), (byte)Math.Min(255, face.B + 25), (byte)255);
            // The face rests at the item's own top and drops by 3 scaled pixels when pressed,
            // while the clickable rectangle stays put.
            float lift = pressed ? 1f * s : 4f * s;
            Draw2D.RoundedRect(new Rectangle(r.X, r.Y + 4f * s, r.Width, r.Height), 14f * s, new RColor((byte)(face.R * 0.6f), (byte)(face.G * 0.6f), (byte)(face.B * 0.6f), (byte)255));
            var top = new Rectangle(r.X, r.Y + 4f * s - lift, r.Width, r.Height);
            Draw2D.RoundedRect(top, 14f * s, face);
            float px = 28f * s;
            string text = item.Switch is { } on ? $"{item.Text}: {(on ? "On" : "Off")}" : item.Text;
            var size = fonts.Measure(text, px, bold: true);
            fonts.Draw(text, new Vector2(MathF.Round(top.X + (top.Width - size.X) * 0.5f), MathF.Round(top.Y + (top.Height - size.Y) * 0.5f)), px, RColor.White, bold: true);
        }
    }
}
