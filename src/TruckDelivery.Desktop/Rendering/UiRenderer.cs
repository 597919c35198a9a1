/*
 * Turns the runtime's canvases, and then its immediate-mode GUI commands, into raylib 2D calls.
 * Render sets the GPU state and starts DrawNode at each enabled canvas; DrawNode walks the
 * objects, and DrawElement works out a pixel rect, scale and tint for DrawImage, DrawSlider and
 * DrawText. An image's fill ends in the icon painter, DrawSprite or DrawShape, and the last two
 * share RadialFan for pie fills. Text goes through a layout cache keyed by its UiText, which lasts
 * from frame to frame. The helpers count on culling being off, which Render sees to.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using EngineColor = TruckDelivery.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Sprite = TruckDelivery.Engine.Rendering.Sprite;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Draws every canvas bottom first, each tree depth first in hierarchy order (children over their
/// parent, later siblings over earlier ones): images, sliders, then text. Sizes in canvas units are
/// scaled by the canvas and by any tween scale on the way up; alphas multiply by the canvas groups'.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuResources _gpu;
    private readonly FontLibrary _fonts;
    private readonly IconPainter _icons;
    private readonly ConditionalWeakTable<UiText, CachedLayout> _layouts = new();

    public UiRenderer(GpuResources gpu, FontLibrary fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _icons = new IconPainter(fonts);
    }

    /// <summary>
    /// What a text was last laid out from (Text to Bold) and what came of it. Widths[i] is the
    /// width of Lines[i] at FitSize, which is below Size when best fit had to shrink the text.
    /// </summary>
    private sealed class CachedLayout
    {
        public string Text = "";
        public float Size, Width, Height;
        public bool Wrap, BestFit, Bold;
        public float FitSize;
        public List<string> Lines = new();
        public float[] Widths = [];
    }

    public void Render(GameRuntime runtime)
    {
        // rlgl collects draws and the GPU state counts only when the batch is sent, so what is
        // waiting goes out before the state changes.
        Rlgl.DrawRenderBatchActive();
        // 2D shapes come in either winding; nothing in the UI is a back face.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var canvases = runtime.Ui.CanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Enabled) continue;
            DrawNode(canvas.Owner, canvas, isRoot: true);
        }
        // The immediate-mode GUI draws over every canvas.
        var commands = runtime.Gui.Commands;
        for (var i = 0; i < commands.Count; i++) DrawGui(commands[i]);
        // The last shapes must go out while culling is still off. Depth testing stays off on
        // return; BeginMode3D turns it on for itself.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGui(GuiCommand c)
    {
        var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = SceneRenderer.ToRl(c.Color);
        switch (c.Kind)
        {
            case GuiCommandKind.Rect:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case GuiCommandKind.Box:
                Raylib.DrawRectangleRounded(rect, 0.05f, 4, new Raylib_cs.Color(0, 0, 0, 170));
                if (!string.IsNullOrEmpty(c.Text))
                    _fonts.Draw(c.Text, new Vector2(rect.X + (rect.Width - _fonts.Measure(c.Text, false, c.FontSize)) / 2f, rect.Y + 3f), false, c.FontSize, color);
                break;
            case GuiCommandKind.Label:
                if (!string.IsNullOrEmpty(c.Text)) _fonts.Draw(c.Text, new Vector2(rect.X, rect.Y), false, c.FontSize, color);
                break;
            case GuiCommandKind.Button:
            {
                // Hover and press read straight from the mouse: the command list carries no state.
                var over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), rect);
                // True for as long as the button is held over the rect, wherever the press began,
                // so it decides the look and does not stand for a click.
                var down = over && Raylib.IsMouseButtonDown(MouseButton.Left);
                var face = down ? new Raylib_cs.Color(30, 38, 56, 240) : over ? new Raylib_cs.Color(62, 80, 116, 240) : new Raylib_cs.Color(44, 58, 85, 230);
                var edge = over ? new Raylib_cs.Color(242, 154, 31, 255) : new Raylib_cs.Color(150, 162, 184, 255);
                Raylib.DrawRectangleRounded(rect, 0.3f, 6, face);
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 6, over ? 2f : 1f, edge);
            }
                if (!string.IsNullOrEmpty(c.Text))
                {
                    var lines = c.Text.Split('\n');
                    // Each line counts as a full line step: two lines at size 20 take 48, so in a
                    // rect 60 high the first starts 6 below the top.
                    var y = rect.Y + (rect.Height - lines.Length * c.FontSize * TextLayout.LineSpacing) / 2f;
                    foreach (var line in lines)
                    {
                        var w = _fonts.Measure(line.Trim(), false, c.FontSize);
                        _fonts.Draw(line.Trim(), new Vector2(rect.X + (rect.Width - w) / 2f, y), false, c.FontSize, color);
                        y += c.FontSize * TextLayout.LineSpacing;
                    }
                }
                break;
            case GuiCommandKind.Texture:
                if (c.Texture == null) break;
                var texture = _gpu.Texture(c.Texture);
                var source = new Rectangle(0, 0, texture.Width, texture.Height);
                // DrawTexturePro puts the pivot at the position it is given and turns about it, so
                // adding the pivot to the position keeps an unrotated picture on its rect. A 40 x
                // 20 rect at (100, 50) with c.Pivot zero turns about (120, 60), its centre.
                var pivot = new Vector2(rect.Width / 2f, rect.Height / 2f) + c.Pivot;
                Raylib.DrawTexturePro(texture, source, new Rectangle(rect.X + pivot.X, rect.Y + pivot.Y, rect.Width, rect.Height), pivot, c.RotationDegrees, color);
                break;
        }
    }

    private void DrawNode(SceneObject obj, Canvas canvas, bool isRoot)
    {
        // An inactive object takes its whole subtree with it. A disabled or faded element below
        // hides only itself, and the walk goes on to its children.
        if (!obj.ActiveInHierarchy) return;
        // A canvas further down is drawn in its own turn, by its sort order.
        if (!isRoot && obj.GetComponent<Canvas>() != null) return;
        var element = obj.GetComponent<UiElement>();
        if (element is { Enabled: true })
        {
            var alpha = element.EffectiveAlpha;
            // 0.002 is about half a step of an 8-bit alpha (0.51 of 255), so what is skipped would
            // hardly show.
            if (alpha > 0.002f) DrawElement(obj, element, canvas, alpha);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i].Owner, canvas, isRoot: false);
    }

    private void DrawElement(SceneObject obj, UiElement element, Canvas canvas, float alpha)
    {
        var r = element.ScreenRect;
        if (!float.IsFinite(r.X + r.Y + r.Width + r.Height) || r.Width <= 0f || r.Height <= 0f) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var factor = canvas.ScaleFactor;
        // The tween scale is read back from the sizes: a local height of 40 at canvas factor 1.5
        // would be 60 pixels, so a rect 30 high means a tween of 0.5 and a scale of 0.75. Width
        // stands in when the height is near zero, and 1 when both are.
        var local = element.LocalRect;
        // Tween scales shrink the rect; text and corners follow them.
        var tween = local.Height > 1e-3f ? r.Height / (local.Height * factor) : local.Width > 1e-3f ? r.Width / (local.Width * factor) : 1f;
        var scale = factor * tween;

        // The button's tint reaches images only; a slider or text on the same object is drawn
        // without it.
        var tint = EngineColor.White;
        var button = obj.GetComponent<UiButton>();
        if (button is { Enabled: true }) tint = button.CurrentTint;

        // Held back until the loop ends so that text lies over images and sliders whatever the
        // component order. The first enabled text wins.
        UiText? text = null;
        // By index: a foreach over the read-only list would allocate its enumerator for every element drawn.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled) continue;
            switch (component)
            {
                case UiImage image: DrawImage(image, rect, scale, alpha, tint); break;
                case UiSlider slider: DrawSlider(slider, rect, alpha); break;
                case UiText t: text ??= t; break;
            }
        }
        if (text != null) DrawText(text, rect, scale, alpha);
    }

    // ---- images ----

    private void DrawImage(UiImage image, Rectangle rect, float scale, float alpha, EngineColor tint)
    {
        var color = image.Color * tint;
        color = color.WithAlpha(color.A * alpha);
        var border = image.BorderWidth * scale;
        var borderColor = image.BorderColor.WithAlpha(image.BorderColor.A * alpha * tint.A);
        var hasFill = color.A > 0.002f;
        var hasBorder = border > 0.01f && borderColor.A > 0.002f;
        if (!hasFill && !hasBorder) return;

        var rotation = image.RotationDegrees;
        var rotated = MathF.Abs(rotation) > 0.01f;
        // Turns the image about its centre: rlgl applies the last call first, so vertices move to
        // the origin, rotate and move back.
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            var cx = rect.X + rect.Width / 2f;
            var cy = rect.Y + rect.Height / 2f;
            Rlgl.Translatef(cx, cy, 0f);
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-cx, -cy, 0f);
        }

        // Capped at half the short side: a corner of 50 on a 100 x 20 image becomes 10, which
        // makes a pill.
        var radius = MathF.Min(image.CornerRadius * scale, MathF.Min(rect.Width, rect.Height) / 2f);
        // An amount that is not finite counts as full, and a full bar or pie then takes the plain
        // path, which needs neither scissor nor fan.
        var fillAmount = Math.Clamp(float.IsFinite(image.FillAmount) ? image.FillAmount : 1f, 0f, 1f);
        var fill = image.Fill;
        if (fill != ImageFill.Simple && fillAmount >= 0.9999f) fill = ImageFill.Simple;

        if (hasFill && !(fill != ImageFill.Simple && fillAmount <= 0.0001f))
        {
            var rl = SceneRenderer.ToRl(color);
            // An icon goes before a sprite and a sprite before a shape. The icon ignores a partial
            // fill, and only the shape rounds its fill by the corner radius.
            if (image.Icon != null) _icons.Draw(image.Icon, rect, rl);
            else if (image.Sprite != null) DrawSprite(image.Sprite, rect, image.PreserveAspect, fill, fillAmount, rl);
            else DrawShape(rect, radius, fill, fillAmount, rl, rotated);
        }
        if (hasBorder && image.Icon == null)
        {
            // Drawn outwards from the inset, the outline ends on the rect's own edge. A 100 x 40
            // rect with border 2 and radius 10 leaves 96 x 36, inner radius 8 and roundness 16 /
            // 36, about 0.44. Square corners use rect itself, because DrawRectangleLinesEx draws
            // inwards.
            var inset = new Rectangle(rect.X + border, rect.Y + border, rect.Width - 2f * border, rect.Height - 2f * border);
            if (inset.Width > 0f && inset.Height > 0f)
            {
                // raylib draws the outline outside the rectangle it is given.
                var innerRadius = MathF.Max(0f, radius - border);
                var roundness = innerRadius > 0f ? Math.Clamp(2f * innerRadius / MathF.Min(inset.Width, inset.Height), 0f, 1f) : 0f;
                if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(inset, roundness, 0, border, SceneRenderer.ToRl(borderColor));
                else Raylib.DrawRectangleLinesEx(rect, border, SceneRenderer.ToRl(borderColor));
            }
        }

        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// Turns a radius in pixels into raylib's roundness, a share of half the short side: radius 6
    /// on 40 x 24 is 12 / 24 = 0.5. A radius up to half a pixel is drawn square. Zero segments lets
    /// raylib choose the count.
    /// </summary>
    private static void RoundedRect(Rectangle rect, float radius, RlColor color)
    {
        if (radius > 0.5f)
        {
            var roundness = Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
            Raylib.DrawRectangleRounded(rect, roundness, 0, color);
        }
        else Raylib.DrawRectangleRec(rect, color);
    }

    private static void DrawShape(Rectangle rect, float radius, ImageFill fill, float amount, RlColor color, bool rotated)
    {
        switch (fill)
        {
            case ImageFill.Horizontal:
            case ImageFill.Vertical:
            {
                // Horizontal fills from the left, vertical from the bottom: with Y pointing down,
                // a quarter of a rect 100 high starts 75 down.
                var part = fill == ImageFill.Horizontal
                    ? new Rectangle(rect.X, rect.Y, rect.Width * amount, rect.Height)
                    : new Rectangle(rect.X, rect.Y + rect.Height * (1f - amount), rect.Width, rect.Height * amount);
                // A scissor is an upright box in screen pixels and cannot follow a rotation, so a
                // rotated part is rounded by itself. Square corners need no scissor, as the part
                // is a plain rectangle.
                if (rotated || radius <= 0.5f)
                {
                    RoundedRect(part, MathF.Min(radius, MathF.Min(part.Width, part.Height) / 2f), color);
                    break;
                }
                // Cut the whole rounded shape, as a bar fills, rather than rounding the cut end.
                Raylib.BeginScissorMode((int)MathF.Floor(part.X), (int)MathF.Floor(part.Y), (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
                RoundedRect(rect, radius, color);
                Raylib.EndScissorMode();
                break;
            }
            case ImageFill.Radial:
                // Round means the radius reaches half the short side, within half a pixel: 20 on a
                // 40 x 40 image gives a disc, 10 gives a pie that runs out to the rect's edges.
                RadialFan(rect, amount, color, radius >= MathF.Min(rect.Width, rect.Height) / 2f - 0.5f);
                break;
            default:
                RoundedRect(rect, radius, color);
                break;
        }
    }

    /// <summary>A pie from twelve o'clock clockwise: inside the ellipse for round images, to the edge of the rect otherwise.</summary>
    private static void RadialFan(Rectangle rect, float amount, RlColor color, bool round, Raylib_cs.Texture2D? texture = null, Rectangle source = default)
    {
        var c = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
        // A full turn takes 64 triangles, a quarter 16, and a sliver still gets two.
        var steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var sweep = MathF.Tau * amount;
        Vector2 Edge(float angle)
        {
            // Angle 0 points up because Y grows downwards, and a quarter turn gives (1, 0), to the
            // right, hence clockwise.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            if (round) return c + d * half;
            // Stretches the direction to the first side it meets. In a 100 x 40 rect at 45 degrees
            // the limits are 70.7 and 28.3, so the point lies 20 right and 20 up, on the top edge.
            // MaxValue takes a side out of the choice when the direction runs along it.
            var k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * k;
        }
        // Untextured, every vertex samples the white texel raylib's shapes use.
        var shapes = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        var whiteUv = new Vector2((white.X + white.Width / 2f) / shapes.Width, (white.Y + white.Height / 2f) / shapes.Height);
        Rlgl.SetTexture(texture?.Id ?? shapes.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Edge(0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(sweep * i / steps);
            foreach (var p in (ReadOnlySpan<Vector2>)[c, previous, next])
            {
                if (texture is { } t)
                {
                    // Carries the point's place in the rect over to the source, then divides by
                    // the texture's size. A negative source height makes v run backwards, which
                    // turns a render target's picture upright.
                    var u = (source.X + (p.X - rect.X) / rect.Width * source.Width) / t.Width;
                    var v = (source.Y + (p.Y - rect.Y) / rect.Height * source.Height) / t.Height;
                    Rlgl.TexCoord2f(u, v);
                }
                else Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSprite(Sprite sprite, Rectangle rect, bool preserveAspect, ImageFill fill, float amount, RlColor color)
    {
        Raylib_cs.Texture2D texture;
        var region = sprite.Region;
        // Source rows as raylib counts them; a render target's picture is upside down in its texture.
        Rectangle source;
        bool flipped;
        if (sprite.Texture != null)
        {
            texture = _gpu.Texture(sprite.Texture);
            flipped = false;
        }
        else if (sprite.RenderTarget != null)
        {
            var target = _gpu.Target(sprite.RenderTarget);
            if (target.Id == 0) return;
            texture = target.Texture;
            flipped = true;
        }
        else return;
        // An empty region has nothing to show, and would divide by zero in the aspect fit below.
        if (region.Width <= 0f || region.Height <= 0f) return;

        var dest = rect;
        if (preserveAspect)
        {
            // The smaller ratio fits the whole picture: 200 x 100 in 80 x 80 gives 0.4, so 80 x 32
            // placed 24 down.
            var k = MathF.Min(rect.Width / region.Width, rect.Height / region.Height);
            var w = region.Width * k;
            var h = region.Height * k;
            dest = new Rectangle(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        }

        // Source and destination lose the same share, so a partial fill uncovers the picture
        // instead of squeezing it. Radial leaves both whole, as the fan does the cutting.
        var picture = region;
        if (fill == ImageFill.Horizontal)
        {
            picture = picture with { Width = region.Width * amount };
            dest.Width *= amount;
        }
        else if (fill == ImageFill.Vertical)
        {
            picture = new Engine.Rendering.RectF(region.X, region.Y + region.Height * (1f - amount), region.Width, region.Height * amount);
            dest.Y += dest.Height * (1f - amount);
            dest.Height *= amount;
        }
        // raylib adds the size of a negative height to Y before reading. For a target 256 high and
        // a picture of 100 at Y = 0 it gets 156 and -100, and reads from 256 back to 156. The fan
        // has no such step, so its own source starts at 256.
        source = flipped
            ? new Rectangle(picture.X, texture.Height - picture.Y - picture.Height, picture.Width, -picture.Height)
            : new Rectangle(picture.X, picture.Y, picture.Width, picture.Height);

        if (fill == ImageFill.Radial)
        {
            // The fan maps texture rows directly: undo the flip by hand.
            var fanSource = flipped
                ? new Rectangle(picture.X, texture.Height - picture.Y, picture.Width, -picture.Height)
                : source;
            RadialFan(dest, amount, color, round: false, texture, fanSource);
            return;
        }
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
    }

    // ---- sliders ----

    private static void DrawSlider(UiSlider slider, Rectangle rect, float alpha)
    {
        // A value that is not finite counts as empty here, while an image's fill amount counts as
        // full.
        var value = Math.Clamp(float.IsFinite(slider.NormalizedValue) ? slider.NormalizedValue : 0f, 0f, 1f);
        // With a handle the track is a thin line, 14.4 high in a rect of 40; without one the
        // slider is a bar of the full height.
        var trackHeight = slider.ShowHandle ? MathF.Max(4f, rect.Height * 0.36f) : rect.Height;
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackHeight) / 2f, rect.Width, trackHeight);
        RoundedRect(track, trackHeight / 2f, SceneRenderer.ToRl(slider.TrackColor.WithAlpha(slider.TrackColor.A * alpha)));
        if (value > 0f)
        {
            // At least as wide as the track is high, so the rounded ends keep their shape: 1 % of
            // 200 on a track of 10 draws 10, not 2.
            var fillWidth = MathF.Max(trackHeight, rect.Width * value);
            RoundedRect(track with { Width = MathF.Min(fillWidth, rect.Width) }, trackHeight / 2f,
                SceneRenderer.ToRl(slider.FillColor.WithAlpha(slider.FillColor.A * alpha)));
        }
        if (!slider.ShowHandle) return;
        var radius = rect.Height / 2f;
        var x = Math.Clamp(rect.X + rect.Width * value, rect.X + radius * 0.5f, rect.X + rect.Width - radius * 0.5f);
        var center = new Vector2(x, rect.Y + rect.Height / 2f);
        Raylib.DrawCircleV(center + new Vector2(0f, radius * 0.12f), radius, new RlColor((byte)0, (byte)0, (byte)0, (byte)(90 * alpha)));
        Raylib.DrawCircleV(center, radius, SceneRenderer.ToRl(slider.HandleColor.WithAlpha(slider.HandleColor.A * alpha)));
        Raylib.DrawCircleV(center, radius * 0.4f, SceneRenderer.ToRl(slider.FillColor.WithAlpha(slider.FillColor.A * alpha)));
    }

    // ---- text ----

    private void DrawText(UiText text, Rectangle rect, float scale, float alpha)
    {
        var content = text.Text ?? "";
        if (content.Length == 0) return;
        var size = text.FontSize * scale;
        // Written as a negated test so that NaN is turned away too.
        if (!(size >= 1f) || !float.IsFinite(size)) return;
        var color = text.Color.WithAlpha(text.Color.A * alpha);
        if (color.A <= 0.002f) return;

        var layout = Layout(text, content, size, rect);
        var fit = layout.FitSize;
        var lineStep = fit * TextLayout.LineSpacing;
        // Three lines at size 20 make 68: one size and two steps of 24. A block taller than the
        // rect spills over, by the same amount above and below when centred.
        var block = TextLayout.BlockHeight(layout.Lines.Count, fit);
        var (horizontal, vertical) = Split(text.Alignment);
        var y = vertical switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) / 2f,
            _ => rect.Y + rect.Height - block,
        };
        var rl = SceneRenderer.ToRl(color);
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(color.A * 0.55f * 255f, 0f, 255f));
        // The shadow's shift grows with the text, a pixel for every 18 of size and at least one:
        // size 54 gives 3.
        var offset = MathF.Max(1f, MathF.Round(fit / 18f));
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var width = layout.Widths[i];
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.X + rect.Width - width,
            };
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineStep));
            if (text.Shadow) _fonts.Draw(line, at + new Vector2(offset, offset), text.Bold, fit, shadow);
            _fonts.Draw(line, at, text.Bold, fit, rl);
        }
    }

    private CachedLayout Layout(UiText text, string content, float size, Rectangle rect)
    {
        var cached = _layouts.GetOrCreateValue(text);
        // The position is not compared, so text that only moves keeps its layout, while a scale
        // tween lays it out anew at each new size. Alignment, colour and shadow are left out
        // because they do not change the lines. A fresh entry has no lines and so misses.
        if (cached.Text == content && cached.Size == size && cached.Width == rect.Width && cached.Height == rect.Height &&
            cached.Wrap == text.Wrap && cached.BestFit == text.BestFit && cached.Bold == text.Bold && cached.Lines.Count > 0)
            return cached;
        Relayout(cached, text, content, size, rect);
        return cached;
    }

    // Apart from the cache test above: the measuring closure would otherwise be made on every call.
    private void Relayout(CachedLayout cached, UiText text, string content, float size, Rectangle rect)
    {
        var bold = text.Bold;
        var (fit, lines) = TextLayout.Layout(content, size, rect.Width, rect.Height, text.Wrap, text.BestFit,
            (s, px) => _fonts.Measure(s, bold, px));
        // The size kept for comparing is the one asked for, not the fitted one: 30 shrunk to 26.5
        // is stored as 30, or shrunken text would be laid out again on each draw.
        cached.Text = content;
        cached.Size = size;
        cached.Width = rect.Width;
        cached.Height = rect.Height;
        cached.Wrap = text.Wrap;
        cached.BestFit = text.BestFit;
        cached.Bold = bold;
        cached.FitSize = fit;
        cached.Lines = lines;
        cached.Widths = lines.Select(l => _fonts.Measure(l, bold, fit)).ToArray();
    }

    /// <summary>
    /// 0 is left or top, 1 the middle, 2 right or bottom. LowerRight has no line of its own and
    /// takes the last case, as would an unlisted value.
    /// </summary>
    private static (int Horizontal, int Vertical) Split(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (1, 0),
        TextAnchor.UpperRight => (2, 0),
        TextAnchor.MiddleLeft => (0, 1),
        TextAnchor.MiddleCenter => (1, 1),
        TextAnchor.MiddleRight => (2, 1),
        TextAnchor.LowerLeft => (0, 2),
        TextAnchor.LowerCenter => (1, 2),
        _ => (2, 2),
    };
}
