/*
 * Paints the 2D layer through two entry points, DrawWorldOverlays for things anchored in the world
 * and DrawCanvases for the screen's controls. The overlays reuse the matrices of the scene
 * renderer's last frame, so the 3D scene has to be drawn before them, and the canvases after them
 * to end up on top. Canvas controls go by type to a drawing method that gets a rectangle in screen
 * pixels and the scale for its other sizes. Scratch lists and the wrapped-line cache live on
 * between frames to spare allocations.
 */
using System.Numerics;
using Raylib_cs;
using Stationhouse.Desktop.Rendering;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;
using PCamera = Stationhouse.Platform.Camera;
using RColor = Raylib_cs.Color;
using UImage = Stationhouse.Platform.UI.Image;

namespace Stationhouse.Desktop.Ui;

/// <summary>
/// Draws the 2D layer over the 3D scene: world labels and world progress bars projected to the screen
/// and sized by their distance, then every shown canvas with its controls, scaled to the window.
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontSet _fonts;
    private readonly SceneRenderer _scene;
    /// <summary>
    /// Scratch lists, cleared and refilled on each DrawWorldOverlays call; they carry nothing from
    /// one frame to the next.
    /// </summary>
    private readonly List<(float Depth, WorldTextLabel Label)> _labels = new();
    private readonly List<(float Depth, ProgressBar Bar)> _bars = new();
    /// <summary>
    /// Holds the one measuring delegate that wrapping uses, made on first need by WrappedLines.
    /// </summary>
    private readonly Func<string, float>[] _measureCache = new Func<string, float>[1];

    public UiRenderer(FontSet fonts, SceneRenderer scene)
    {
        _fonts = fonts;
        _scene = scene;
    }

    /// <summary>
    /// Floor labels come first, then bars, then labels that face the camera. The Z of a projected
    /// point serves as its depth, and points not beyond the near plane are left out, which also
    /// drops what lies behind the camera.
    /// </summary>
    public void DrawWorldOverlays(RenderRegistry scan, PCamera camera, int width, int height)
    {
        DrawFloorLabels(scan, camera);
        _bars.Clear();
        foreach (var bar in scan.WorldBars)
        {
            var sp = camera.WorldToScreenPoint(bar.WorldPosition);
            if (sp.Z > camera.NearClip) _bars.Add((sp.Z, bar));
        }
        // Farthest first, so that nearer bars paint over farther ones: depths 3, 12 and 7 are
        // drawn as 12, 7, 3.
        _bars.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (depth, bar) in _bars) DrawWorldBar(bar, camera, depth);

        // Labels are sorted apart from the bars, so a label covers a bar even where the bar is
        // nearer.
        _labels.Clear();
        foreach (var label in scan.WorldLabels)
        {
            // Text lying on the floor is drawn with the floor, behind whatever stands on it.
            if (!label.FaceCamera || !label.IsVisible) continue;
            var sp = camera.WorldToScreenPoint(label.WorldPosition);
            if (sp.Z > camera.NearClip) _labels.Add((sp.Z, label));
        }
        _labels.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (depth, label) in _labels) DrawWorldLabel(label, camera, depth);
    }

    /// <summary>
    /// Labels that lie in the world (a zone's price on the floor) are drawn in 3D into the frame just
    /// drawn, depth-tested against it: a figure standing on the text hides it, as it hides the floor.
    /// </summary>
    private void DrawFloorLabels(RenderRegistry scan, PCamera camera)
    {
        if (!_scene.HasWorld) return;
        // Looks for one visible floor label first, so frames without any skip the batch flushes
        // and state changes below.
        bool any = false;
        foreach (var label in scan.WorldLabels)
            if (!label.FaceCamera && label.IsVisible) { any = true; break; }
        if (!any) return;

        // rlgl collects vertices and draws them with the state in force at the flush. Shapes still
        // waiting must go out before the matrices and depth state change, or they would be drawn
        // as part of the 3D view.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_scene.LastProjection);
        Rlgl.SetMatrixModelView(_scene.LastView);
        // Labels are tested against the scene's depth but write none, so a text and its outline in
        // the same plane do not hide each other. Without culling, the text shows whichever side
        // faces the camera.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var label in scan.WorldLabels)
        {
            if (label.FaceCamera || !label.IsVisible) continue;
            float depth = camera.WorldToScreenPoint(label.WorldPosition).Z;
            if (depth <= camera.NearClip) continue;
            DrawFloorLabel(label, camera, depth);
        }
        // The labels are still in the batch here. Restoring the state before this flush would draw
        // them with the 2D matrices and no depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>
    /// Draws one label in its own plane. The text is measured and drawn in font pixels, and a
    /// matrix carries those to metres in the world.
    /// </summary>
    private void DrawFloorLabel(WorldTextLabel label, PCamera camera, float depth)
    {
        // A size of zero or less is dropped because it is a divisor below; above 400 pixels the
        // camera is too close to read the text.
        float natural = WorldOverlayMetrics.NaturalLabelPixels(label, camera, depth);
        if (natural <= 0f || natural > 400f) return;
        float px = WorldOverlayMetrics.LabelPixels(label, camera, depth);
        // Glyphs come from the font size nearest what the text covers on screen, so they stay crisp.
        float fontPx = Math.Clamp(MathF.Round(px), 20f, 84f);
        // With a FontSize of 2, a natural size of 40 and a wanted size of 50, the font size is 50
        // and each font pixel covers 2 * 1.25 / 50 = 0.05 metres. When the font size is clamped,
        // this factor makes up for it, so the text still covers the wanted size.
        float metresPerFontPixel = label.FontSize * (px / natural) / fontPx;
        var size = _fonts.Measure(label.Text, fontPx, bold: true);
        // Shifts the text so that its left end, right end or middle sits on the label's point: for
        // a width of 120 that is 0, -120 or -60.
        float x0 = label.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => 0f,
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => -size.X,
            _ => -size.X * 0.5f,
        };
        // Text space (x right, y down, in font pixels) onto the label's XY plane (x right, y up, metres).
        var toPlane = Matrix4x4.CreateTranslation(x0, -size.Y * 0.5f, 0f)
                      * Matrix4x4.CreateScale(metresPerFontPixel, -metresPerFontPixel, 0f)
                      * Matrix4x4.CreateTranslation(label.LocalOffset)
                      * label.Transform.LocalToWorld;
        // toPlane applies from left to right: align in font pixels, scale to metres and flip y,
        // add the local offset, then the label's transform. Push and pop keep it from reaching the
        // next label.
        Rlgl.PushMatrix();
        // rlgl takes column vectors; System.Numerics composes row vectors.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(toPlane));
        _fonts.DrawOutlined(label.Text, Vector2.Zero, fontPx, Draw2D.ToRaylib(label.Color), Draw2D.ToRaylib(label.OutlineColor),
            MathF.Max(1f, fontPx * 0.07f), bold: true);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Draws a camera-facing label as flat text around its projected point. The text is centred
    /// vertically for every alignment, so TopLeft and BottomLeft both act as Left.
    /// </summary>
    private void DrawWorldLabel(WorldTextLabel label, PCamera camera, float depth)
    {
        var sp = camera.WorldToScreenPoint(label.WorldPosition);
        // Close enough to fill the screen: the camera is inside it, not reading it.
        if (WorldOverlayMetrics.NaturalLabelPixels(label, camera, depth) > 400f) return;
        float px = WorldOverlayMetrics.LabelPixels(label, camera, depth);
        var size = _fonts.Measure(label.Text, px, bold: true);
        var box = new Rectangle(sp.X - size.X * 0.5f, sp.Y - size.Y * 0.5f, size.X, size.Y);
        // The anchor is the label's point: alignment says which side of the text sits on it.
        var pos = label.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => new Vector2(sp.X, box.Y),
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => new Vector2(sp.X - size.X, box.Y),
            _ => new Vector2(box.X, box.Y),
        };
        // The outline is 7% of the text size but at least one pixel, so that small text keeps it:
        // 50 gives 3.5, while 10 would give 0.7 and gets 1.
        _fonts.DrawOutlined(label.Text, Vector2.Round(pos), px, Draw2D.ToRaylib(label.Color), Draw2D.ToRaylib(label.OutlineColor),
            MathF.Max(1f, px * 0.07f), bold: true);
    }

    private void DrawWorldBar(ProgressBar bar, PCamera camera, float depth)
    {
        var sp = camera.WorldToScreenPoint(bar.WorldPosition);
        var (w, h, textPx) = WorldOverlayMetrics.Bar(bar, camera, depth);
        // A bar less than 4 pixels wide is skipped whole, its text included.
        if (w < 4f) return;
        var r = new Rectangle(sp.X - w * 0.5f, sp.Y - h * 0.5f, w, h);
        DrawBar(r, bar, h * 0.5f, textPx);
    }

    /// <summary>
    /// Shared by world bars and canvas bars. A textPx of 0 means that the text size follows from
    /// the bar's height; world bars pass their own.
    /// </summary>
    private void DrawBar(Rectangle r, ProgressBar bar, float radius, float textPx = 0f)
    {
        Draw2D.RoundedRect(r, radius, Draw2D.ToRaylib(bar.BackgroundColor));
        float pad = MathF.Max(1.5f, r.Height * 0.14f);
        // Fill shortens just the width, from the left. A 200 by 20 bar has a pad of 2.8, so half
        // full is 194.4 * 0.5 = 97.2 pixels.
        var inner = new Rectangle(r.X + pad, r.Y + pad, (r.Width - 2 * pad) * bar.Fill, r.Height - 2 * pad);
        // Taking the pad off the radius keeps the inner corners parallel to the outer ones. A fill
        // of half a pixel or less is not drawn.
        if (inner.Width > 0.5f) Draw2D.RoundedRect(inner, MathF.Max(0f, radius - pad), Draw2D.ToRaylib(bar.Color));
        var text = bar.Text;
        if (text.Length > 0)
        {
            float px = textPx > 0f ? textPx : r.Height * WorldOverlayMetrics.BarTextShare;
            var size = _fonts.Measure(text, px, bold: true);
            _fonts.DrawOutlined(text, Draw2D.Align(r, size, TextAlignment.Center), px, RColor.White, new RColor(0, 0, 0, 160), MathF.Max(1f, px * 0.06f), bold: true);
        }
    }

    /// <summary>
    /// Later canvases and later elements paint over earlier ones. UiInputRouter.HitTest walks the
    /// same lists backwards to find the topmost control, so a change of order here must be matched
    /// there.
    /// </summary>
    public void DrawCanvases(RenderRegistry scan, int width, int height, double time)
    {
        foreach (var group in scan.Canvases)
        {
            if (!group.IsShown) continue;
            foreach (var e in group)
            {
                if (!e.IsVisible) continue;
                // The rectangle is already in screen pixels; font sizes, radii and the like are
                // still in canvas units and need this factor.
                float s = e.ScaleFor(width, height);
                var r = Draw2D.Rect(e.GetScreenRect(width, height));
                // An element whose type has no case here is not drawn.
                switch (e)
                {
                    case TextLabel l: DrawLabel(l, r, s); break;
                    case Button b: DrawButton(b, r, s); break;
                    case Toggle t: DrawToggle(t, r, s); break;
                    case InputField f: DrawField(f, r, s, time); break;
                    case ProgressBar bar: DrawBar(r, bar, r.Height * 0.5f); break;
                    case UImage img: DrawImage(img, r, s); break;
                    case VirtualJoystick j: DrawJoystick(j, s); break;
                }
            }
        }
    }

    private void DrawLabel(TextLabel l, Rectangle r, float s)
    {
        if (l.Text.Length == 0 || l.Color.A <= 0f) return;
        float px = l.FontSize * s;
        var color = Draw2D.ToRaylib(l.Color);
        // The outline fades along with the text: an outline alpha of 0.8 on text at 0.5 becomes
        // 0.4.
        var outline = Draw2D.ToRaylib(l.OutlineColor.WithAlpha(l.OutlineColor.A * l.Color.A));
        float ow = l.OutlineWidth * s;
        if (!l.WordWrap)
        {
            var size = _fonts.Measure(l.Text, px);
            _fonts.DrawOutlined(l.Text, Draw2D.Align(r, size, l.Alignment), px, color, outline, ow);
            return;
        }
        var lines = WrappedLines(l, r.Width, px);
        float lineHeight = px * 1.15f;
        // The block is as wide as the rectangle, so aligning it settles only the vertical place.
        // At 20 pixels, three lines take 23 each, 69 in all; a centred block that is too tall
        // overhangs equally above and below.
        var block = new Vector2(r.Width, lineHeight * lines.Count);
        var origin = Draw2D.Align(r, block, l.Alignment);
        for (int i = 0; i < lines.Count; i++)
        {
            var size = _fonts.Measure(lines[i], px);
            var lineRect = new Rectangle(origin.X, origin.Y + i * lineHeight, r.Width, lineHeight);
            // Keeps just the horizontal part of the alignment, since the vertical part has already
            // placed the block; each line is then centred in its own strip.
            var horizontal = l.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => TextAlignment.Left,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => TextAlignment.Right,
                _ => TextAlignment.Center,
            };
            _fonts.DrawOutlined(lines[i], Draw2D.Align(lineRect, size, horizontal), px, color, outline, ow);
        }
    }

    /// <summary>
    /// The text size the shared measuring delegate reads; it has to be set before each wrapping
    /// run.
    /// </summary>
    private float _wrapPx;

    // Wrapped lines per label, made again only when its text, width or size changes: breaking the
    // text every frame made a list and a string per word each frame. Entries go with their labels.
    private sealed class WrapEntry
    {
        public string Text = "";
        /// <summary>
        /// NaN differs from every number, itself included, so a new entry fails the comparison and
        /// is filled on first use.
        /// </summary>
        public float Width = float.NaN, Px = float.NaN;
        public List<string> Lines = new();
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, WrapEntry> _wraps = new();

    /// <summary>
    /// Returns the cached list itself, so callers must only read it.
    /// </summary>
    private List<string> WrappedLines(TextLabel l, float width, float px)
    {
        var e = _wraps.GetOrCreateValue(l);
        // Comparing references is cheap and enough, as strings cannot change: the same instance
        // means the same text. An equal text in a new instance merely costs one more wrapping.
        if (!ReferenceEquals(e.Text, l.Text) || e.Width != width || e.Px != px)
        {
            // The delegate captures this renderer and not the size, so one instance serves all
            // labels and sizes.
            _measureCache[0] ??= t => _fonts.Measure(t, _wrapPx).X;
            _wrapPx = px;
            e.Lines = TextWrap.Lines(l.Text, width, _measureCache[0]);
            e.Text = l.Text;
            e.Width = width;
            e.Px = px;
        }
        return e.Lines;
    }

    private void DrawButton(Button b, Rectangle r, float s)
    {
        // The disabled colour takes precedence over the pressed and hovered tints, and pressed
        // over hovered.
        var baseColor = b.Interactable ? b.Color : b.DisabledColor;
        if (b.Interactable && b.IsPressed) baseColor = Draw2D.Darker(baseColor, 0.14f);
        else if (b.Interactable && b.IsHovered) baseColor = Draw2D.Lighter(baseColor, 0.16f);
        float radius = b.CornerRadius * s;
        // At rest the lift cancels the edge's offset, so the face fills the control's rectangle.
        // Pressed at scale 2, the face sits 8 pixels lower and leaves 2 pixels of edge showing.
        float lift = b.IsPressed ? 1f * s : 5f * s;
        // A darker edge under the face gives the button depth; pressing pushes the face down onto it.
        var edge = new Rectangle(r.X, r.Y + 5f * s, r.Width, r.Height);
        Draw2D.RoundedRect(edge, radius, Draw2D.ToRaylib(Draw2D.Darker(baseColor, 0.3f)));
        var face = new Rectangle(r.X, r.Y + 5f * s - lift, r.Width, r.Height);
        Draw2D.RoundedRect(face, radius, Draw2D.ToRaylib(baseColor));
        if (!string.IsNullOrEmpty(b.Text))
        {
            float px = b.FontSize * s;
            var size = _fonts.Measure(b.Text, px, bold: true);
            var color = b.Interactable ? b.TextColor : b.TextColor.WithAlpha(b.TextColor.A * 0.5f);
            _fonts.Draw(b.Text, Draw2D.Align(face, size, TextAlignment.Center), px, Draw2D.ToRaylib(color), bold: true);
        }
    }

    /// <summary>
    /// A toggle's rectangle holds its label on the left and the switch at its right end, so the label
    /// never hangs outside the panel the toggle is laid out in.
    /// </summary>
    private void DrawToggle(Toggle t, Rectangle r, float s)
    {
        // With a label, a 200 by 40 toggle gets a switch 76 wide, starting 124 from the left;
        // without one, the switch takes the whole rectangle.
        var sw = ToggleLayout.Switch(r.X, r.Y, r.Width, r.Height, hasText: !string.IsNullOrEmpty(t.Text));
        var track = t.IsOn ? t.OnColor : t.OffColor;
        if (!t.Interactable) track = track.WithAlpha(track.A * 0.5f);
        var sr = new Rectangle(sw.X, sw.Y, sw.Width, sw.Height);
        Draw2D.RoundedRect(sr, sr.Height * 0.5f, Draw2D.ToRaylib(track));
        // The knob's centre lies half a height from the switch's end, so its gap is the same
        // above, below and at that end: a height of 40 at scale 1 gives radius 16 and a gap of 4.
        float knob = sr.Height * 0.5f - 4f * s;
        float cx = t.IsOn ? sr.X + sr.Width - sr.Height * 0.5f : sr.X + sr.Height * 0.5f;
        Raylib.DrawCircleV(new Vector2(cx, sr.Y + sr.Height * 0.5f + 1.5f * s), knob, new RColor(0, 0, 0, 50));
        Raylib.DrawCircleV(new Vector2(cx, sr.Y + sr.Height * 0.5f), knob, RColor.White);
        if (!string.IsNullOrEmpty(t.Text))
        {
            float px = t.FontSize * s;
            var size = _fonts.Measure(t.Text, px, bold: true);
            // The label is neither wrapped nor cut to the space beside the switch.
            var pos = new Vector2(r.X, r.Y + (r.Height - size.Y) * 0.5f);
            _fonts.DrawOutlined(t.Text, Vector2.Round(pos), px, RColor.White, new RColor(20, 40, 76, 220), 2f * s, bold: true);
        }
    }

    /// <summary>
    /// Draws the box and border first, then the text and caret clipped to the padded inside.
    /// </summary>
    private void DrawField(InputField f, Rectangle r, float s, double time)
    {
        float radius = 10f * s;
        Draw2D.RoundedRect(r, radius, Draw2D.ToRaylib(f.Color));
        var border = f.IsFocused ? new RColor(47, 111, 224, 255) : new RColor(120, 132, 150, 200);
        Draw2D.RoundedOutline(r, radius, f.IsFocused ? 3f * s : 2f * s, border);
        float px = f.FontSize * s;
        float pad = 12f * s;
        var inner = new Rectangle(r.X + pad, r.Y, r.Width - 2 * pad, r.Height);
        bool empty = f.Text.Length == 0;
        string shown = empty ? f.Placeholder : f.Text;
        var textColor = empty ? new RColor(130, 138, 150, 255) : Draw2D.ToRaylib(f.TextColor);
        var size = _fonts.Measure(shown, px);
        // Measures the text before the caret, which needs a CaretPosition from 0 to the text's
        // length, as the slice throws otherwise. With an inner width of 200, a caret at 260 and
        // scale 1, the scroll is 62 and the caret lands at 198, just inside the right edge.
        float caretX = empty ? 0f : _fonts.Measure(f.Text[..f.CaretPosition], px).X;
        // Long text scrolls so that the caret stays inside the box while editing; at rest it shows its start.
        float scroll = f.IsFocused ? MathF.Max(0f, caretX - inner.Width + 2f * s) : 0f;
        // Clipping applies to everything drawn until EndScissorMode, so the method must not return
        // in between. Sizes are rounded up so that a fraction of a pixel is not cut off.
        Raylib.BeginScissorMode((int)inner.X, (int)r.Y, (int)MathF.Ceiling(inner.Width), (int)MathF.Ceiling(r.Height));
        var pos = new Vector2(inner.X - scroll, r.Y + (r.Height - size.Y) * 0.5f);
        if (shown.Length > 0) _fonts.Draw(shown, Vector2.Round(pos), px, textColor);
        // The caret shows for the first 0.6 of each second: at 12.3 it is visible, at 12.7 it is
        // not.
        if (f.IsFocused && time % 1.0 < 0.6)
        {
            float x = MathF.Round(inner.X - scroll + caretX);
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + r.Height * 0.2f, MathF.Max(2f, 2f * s), r.Height * 0.6f), Draw2D.ToRaylib(f.TextColor));
        }
        Raylib.EndScissorMode();
    }

    private void DrawImage(UImage img, Rectangle r, float s)
    {
        var tint = Draw2D.ToRaylib(img.Color);
        // Without a sprite the image is a plain tinted panel; the corner radius counts only here.
        if (img.Sprite is null)
        {
            Draw2D.RoundedRect(r, img.CornerRadius * s, tint);
            return;
        }
        // The sprite's whole atlas cell is stretched over the rectangle, so a rectangle that is
        // not square distorts it.
        var (cx, cy) = IconAtlas.CellOrigin(_scene.CellOf(img.Sprite));
        var src = new Rectangle(cx, cy, IconAtlas.CellSize, IconAtlas.CellSize);
        Raylib.DrawTexturePro(_scene.Atlas, src, r, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Ignores the element's rectangle, because the stick floats: it is drawn at its own origin,
    /// and only while it is shown.
    /// </summary>
    private static void DrawJoystick(VirtualJoystick j, float s)
    {
        if (!j.IsStickShown) return;
        var origin = j.Origin * s;
        float radius = j.Radius * s;
        Raylib.DrawCircleV(origin, radius, Draw2D.ToRaylib(j.BackgroundColor));
        Raylib.DrawRing(origin, radius - 3f * s, radius, 0f, 360f, 48, new RColor(255, 255, 255, 140));
        // The offset is in canvas units like the origin, so the two are added before scaling.
        var knob = (j.Origin + j.HandleOffset) * s;
        Raylib.DrawCircleV(knob + new Vector2(0f, 3f * s), radius * 0.42f, new RColor(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, radius * 0.42f, Draw2D.ToRaylib(j.Color));
    }
}
