using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the user interface over the scene: the runtime's draw list, back to front, converted
/// from canvas units to window pixels.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Steps in a full turn, 5.625 degrees each; a partial fill uses only those inside its sweep.
    /// </summary>
    private const int RadialSteps = 64;

    private readonly TextureCache _textures = new();
    private readonly TextRenderer _text = new();
    private readonly List<Vector2> _fan = new();
    private readonly List<float> _angles = new();
    private Shader? _plainFill;
    private bool _plainFillOn;

    public TextureCache Textures => _textures;

    public TextRenderer Text => _text;

    /// <summary>
    /// Brings the GPU copies of this frame's interface pictures up to date; called before the
    /// frame's drawing begins. A software renderer finishes everything queued before it lets a
    /// texture change, so a picture that changes every frame (the minimap) uploaded after the
    /// scene was queued would make the frame wait for the whole scene to be filled.
    /// </summary>
    public void UploadTextures(EngineRuntime runtime)
    {
        foreach (var item in runtime.Ui.RebuildDrawList())
        {
            var texture = item.Graphic switch
            {
                Image image => image.Texture,
                RawImage raw => raw.Texture,
                _ => null,
            };
            if (texture is not null)
            {
                _textures.Get(texture);
            }
        }
    }

    public void Draw(EngineRuntime runtime)
    {
        var ui = runtime.Ui;
        var scale = ui.Scale;
        // Laid out afresh: the list made for input at the start of the frame predates this
        // frame's updates, animations and destroys.
        var list = ui.RebuildDrawList();
        // The ring goes on right after the focused control, so what is drawn over the control covers it too.
        var focus = ui.FocusItem(list);
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (i == focus)
            {
                DrawAfterFocused(item, scale);
            }
            if (item.Alpha <= 0.001f)
            {
                continue;
            }
            var rect = ToPixels(item.Rect, scale);
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }
            var unitPx = item.Scale * scale;
            switch (item.Graphic)
            {
                case Image image:
                    UsePlainFill(image.Texture is null);
                    DrawImage(image, rect, item.Alpha, unitPx);
                    break;
                case RawImage raw:
                    UsePlainFill(raw.Texture is null);
                    DrawRawImage(raw, rect, item.Alpha);
                    break;
                case Text text:
                    UsePlainFill(false);
                    _text.Draw(text, rect, text.FontSize * unitPx, Tinted(text.Color * text.Tint, item.Alpha));
                    break;
            }
        }
        UsePlainFill(false);
    }

    /// <summary>
    /// Untextured elements are filled by a program that only passes the colour on: raylib's own
    /// multiplies every pixel by its white texture, which costs a software renderer a texture
    /// read a pixel over the panels' whole area for the same colour. The program changes (and
    /// raylib's batch is drawn) only where an untextured run of elements begins or ends.
    /// </summary>
    private void UsePlainFill(bool plain)
    {
        if (plain == _plainFillOn)
        {
            return;
        }
        _plainFillOn = plain;
        if (plain)
        {
            _plainFill ??= LoadShaderFromMemory(null, Shaders.PlainFillFragment);
            BeginShaderMode(_plainFill.Value);
        }
        else
        {
            EndShaderMode();
        }
    }

    /// <summary>The focus ring: an amber outline just outside the focused control, drawn under its own label.</summary>
    private static void DrawAfterFocused(UiDrawItem item, float scale)
    {
        var rect = ToPixels(item.Rect, scale);
        var unitPx = item.Scale * scale;
        var gap = 4f * unitPx;
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap);
        var corner = item.Graphic is Image { CornerRadius: var r } ? r * unitPx + gap : gap;
        var radius = Math.Min(corner, Math.Min(ring.Width, ring.Height) / 2f);
        DrawOutline(ring, radius, Math.Max(2f, 3f * unitPx), Tinted(FocusRingColor, item.Alpha));
    }

    private static readonly Color FocusRingColor = new(1f, 0.76f, 0.2f);

    public void EndFrame()
    {
        _textures.EndFrame();
        _text.EndFrame();
    }

    private void DrawImage(Image image, Rectangle rect, float alpha, float unitPx)
    {
        var color = Tinted(image.Color * image.Tint, alpha);
        GpuTexture? texture = image.Texture is { } t ? _textures.Get(t) : null;
        // Get returns null while the texture has too few pixels. Only the body is suppressed: the
        // outline below has its own colour and is still drawn.
        if (image.Texture is not null && texture is null)
        {
            color.A = 0; // a texture still loading shows nothing rather than a coloured block
        }
        if (texture is { } tex && image.PreserveAspect)
        {
            // Must come before the radius, fill and outline, which all work on the fitted
            // rectangle.
            rect = Fit(rect, tex.Width / (float)tex.Height);
        }
        // A corner cannot exceed half the shorter side: a 100 x 20 px bar asking for 30 gets 10.
        var radius = Math.Min(image.CornerRadius * unitPx, Math.Min(rect.Width, rect.Height) / 2f);

        if (color.A > 0)
        {
            // A fill of 1 takes the plain path whatever the method; a fill of 0 with a method set
            // draws no body, only the outline.
            var fill = Math.Clamp(image.FillAmount, 0f, 1f);
            if (image.FillMethod == FillMethod.None || fill >= 1f)
            {
                DrawBody(rect, radius, color, texture);
            }
            else if (fill > 0f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
            {
                // Clip the whole shape rather than shrinking it, so rounded bars keep their ends.
                var part = FillPart(rect, image.FillMethod, fill, image.FillFromEnd);
                // The scissor takes whole pixels, so the edges are rounded outwards to keep partly
                // covered ones: a part from 10.4 to 20.2 clips from 10 to 21.
                var x0 = (int)MathF.Floor(part.X);
                var y0 = (int)MathF.Floor(part.Y);
                var x1 = (int)MathF.Ceiling(part.X + part.Width);
                var y1 = (int)MathF.Ceiling(part.Y + part.Height);
                BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                DrawBody(rect, radius, color, texture);
                // Without this the clip would stay active for the items drawn after this one.
                EndScissorMode();
            }
            else if (fill > 0f && image.FillMethod == FillMethod.Radial)
            {
                DrawRadial(rect, radius, fill, image.FillFromEnd, color, texture);
            }
        }

        if (image.OutlineWidth > 0f)
        {
            // The outline follows the item's alpha and the tint's alpha, but not the tint's colour
            // or the image's own colour.
            var outline = Tinted(image.OutlineColor, alpha * image.Tint.A);
            if (outline.A > 0)
            {
                DrawOutline(rect, radius, Math.Max(1f, image.OutlineWidth * unitPx), outline);
            }
        }
    }

    private void DrawRawImage(RawImage raw, Rectangle rect, float alpha)
    {
        var color = Tinted(raw.Color * raw.Tint, alpha);
        if (color.A == 0)
        {
            return;
        }
        // No texture assigned means a plain coloured rectangle; a texture assigned but without
        // usable pixels draws nothing.
        if (raw.Texture is null)
        {
            DrawRectangleRec(rect, color);
            return;
        }
        if (_textures.Get(raw.Texture) is not { } tex)
        {
            return;
        }
        // UV rectangle from the top left, in the texture's own top-row-first orientation.
        var uv = raw.UvRect;
        // Fractions become texels: a UV rectangle of (0.5, 0, 0.5, 1) on a 256 x 128 texture
        // selects the right half, (128, 0, 128, 128).
        var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTexturePro(tex, source, rect, Vector2.Zero, 0f, color);
    }

    private static void DrawBody(Rectangle rect, float radius, Raylib_cs.Color color, GpuTexture? texture)
    {
        // A texture takes precedence over the radius; rounding applies to untextured bodies, and
        // only from half a pixel up. The 0 passed as segment count lets raylib choose the number.
        if (texture is { } tex)
        {
            DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, color);
        }
        else if (radius >= 0.5f)
        {
            DrawRectangleRounded(rect, Roundness(rect, radius), 0, color);
        }
        else
        {
            DrawRectangleRec(rect, color);
        }
    }

    /// <summary>An outline lying inside the element's edge (raylib draws its lines outside).</summary>
    private static void DrawOutline(Rectangle rect, float radius, float thickness, Raylib_cs.Color color)
    {
        // Beyond half the shorter side the inner rectangle below would get a negative size.
        thickness = Math.Min(thickness, Math.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.5f)
        {
            DrawRectangleLinesEx(rect, thickness, color);
            return;
        }
        // The lines grow outwards from the rectangle they are given, so it is inset by the
        // thickness to put the outer edge on the element's edge. The corner shrinks with it:
        // radius 10 and thickness 3 leave an inner radius of 7.
        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - 2f * thickness, rect.Height - 2f * thickness);
        var innerRadius = Math.Max(0f, radius - thickness);
        var roundness = inner.Width <= 0f || inner.Height <= 0f ? 0f : Roundness(inner, innerRadius);
        DrawRectangleRoundedLinesEx(inner, roundness, 0, thickness, color);
    }

    /// <summary>
    /// A clockwise sweep from the top (anticlockwise when filling from the end): a circle sector
    /// for round elements, otherwise the swept part of the rectangle, textured when it has one.
    /// </summary>
    private void DrawRadial(Rectangle rect, float radius, float fill, bool fromEnd, Raylib_cs.Color color, GpuTexture? texture)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var sweep = 360f * fill;
        // The sector only replaces an untextured shape that really is a circle: square to within a
        // pixel, with corners reaching the middle of the sides to within half a pixel.
        var round = texture is null && MathF.Abs(rect.Width - rect.Height) < 1f && radius >= rect.Width / 2f - 0.5f;
        if (round)
        {
            // raylib's angles run clockwise on screen from the +x axis; the top is -90.
            var (start, end) = fromEnd ? (-90f - sweep, -90f) : (-90f, -90f + sweep);
            DrawCircleSector(centre, rect.Width / 2f, start, end, 0, color);
            return;
        }

        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        var total = MathF.Tau * fill;
        // Collects the angles of the fan's rim, in radians from the top: the regular steps inside
        // the sweep, its exact end, and the corners it passes.
        _angles.Clear();
        for (var i = 0; i <= RadialSteps; i++)
        {
            var a = MathF.Tau * i / RadialSteps;
            if (a < total)
            {
                _angles.Add(a);
            }
        }
        _angles.Add(total);
        // Corners must be vertices or the sweep would cut across them.
        var corner = MathF.Atan2(hw, hh);
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
        {
            if (a < total)
            {
                _angles.Add(a);
            }
        }
        // The corners were appended last, but neighbouring entries form the triangles. A corner
        // that coincides with a step only yields a triangle without area.
        _angles.Sort();

        _fan.Clear();
        foreach (var a in _angles)
        {
            // Screen y grows downwards, so angle 0 needs -cos to point up. Negating x mirrors the
            // sweep to run anticlockwise.
            var dir = new Vector2(MathF.Sin(a) * (fromEnd ? -1f : 1f), -MathF.Cos(a));
            // Distances along the ray to the side edge and to the top or bottom edge; the nearer
            // one is where it leaves the rectangle. A component near zero never reaches its edge,
            // and the large value avoids dividing by it.
            var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
            var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
            _fan.Add(centre + dir * MathF.Min(tx, ty));
        }

        // The default texture is plain white, so the vertex colour comes through unchanged.
        var textureId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        // Makes room in the batch before the triangles begin. n rim points make n - 1 triangles,
        // so three vertices per point is enough.
        Rlgl.CheckRenderBatchLimit(_fan.Count * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < _fan.Count; i++)
        {
            var p = _fan[i];
            var q = _fan[i + 1];
            // raylib keeps triangles whose corners run anticlockwise on screen.
            var cross = (p.X - centre.X) * (q.Y - centre.Y) - (p.Y - centre.Y) * (q.X - centre.X);
            // With y pointing down, a positive cross product means clockwise. The normal sweep is
            // swapped here and the mirrored one already has the right order.
            if (cross > 0f)
            {
                (p, q) = (q, p);
            }
            Vertex(centre, rect);
            Vertex(p, rect);
            Vertex(q, rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Texture coordinates come from the position within the full rectangle, so the picture stays
    /// still while the sweep uncovers it. The coordinate must be set before the vertex that takes
    /// it.
    /// </summary>
    private static void Vertex(Vector2 p, Rectangle rect)
    {
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Expects fill between 0 and 1. A 200 px wide bar at x = 10 with fill 0.25 covers 10 to 60, or
    /// 160 to 210 from the end.
    /// </summary>
    internal static Rectangle FillPart(Rectangle r, FillMethod method, float fill, bool fromEnd)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = r.Width * fill;
            return new Rectangle(fromEnd ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }
        // From the top down; from the end it rises from the bottom.
        var h = r.Height * fill;
        return new Rectangle(r.X, fromEnd ? r.Y + r.Height - h : r.Y, r.Width, h);
    }

    /// <summary>
    /// Largest centred rectangle of the given width to height ratio inside r: 200 x 100 with aspect
    /// 1 becomes 100 x 100, moved 50 to the right. An unusable ratio or height returns r unchanged.
    /// </summary>
    internal static Rectangle Fit(Rectangle r, float aspect)
    {
        if (aspect <= 0f || r.Height <= 0f)
        {
            return r;
        }
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>
    /// raylib takes rounding as a fraction of half the shorter side: radius 10 on 100 x 40 gives
    /// 0.5.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var half = Math.Min(r.Width, r.Height) / 2f;
        return half <= 0f ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    private static Rectangle ToPixels(Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>
    /// Multiplies the item's alpha into the colour's own, so a half transparent colour at alpha 0.5
    /// ends at a quarter.
    /// </summary>
    private static Raylib_cs.Color Tinted(Color c, float alpha) => SceneRenderer.ToRaylib(c.WithAlpha(c.A * alpha));

    public void Dispose()
    {
        if (_plainFill is { } plainFill)
        {
            UnloadShader(plainFill);
        }
        _textures.Dispose();
        _text.Dispose();
    }
}
