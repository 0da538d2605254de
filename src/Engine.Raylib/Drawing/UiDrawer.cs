/*
 * Once a frame, Draw gathers the graphics of each visible canvas into one reused list and sends
 * them by type to DrawImage or DrawLabel. Both hand raylib a screen pivot, the pivot's offset
 * inside the rectangle from PivotInRect, and an angle, so an element turns about its own pivot. An
 * image with a live picture frame instead goes through DrawFramed, which crops without turning.
 * Textures may be uploaded on first request, so Draw belongs on the thread that owns the GL
 * context.
 */
using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.UI;
using Image = Tinmarsh.Engine.UI.Image;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// Draws the UI canvases over the scene, in their order. Layout is the engine's: each element's rectangle,
/// turn and pixel scale come from its rect transform (world-space canvases already projected to the screen),
/// so this only fills rectangles, stretches textures and places text lines by the label's alignment.
/// </summary>
internal sealed unsafe class UiDrawer
{
    /// <summary>
    /// Distance between line tops as a multiple of the font size: 20 px text steps by 23 px.
    /// </summary>
    private const float LineSpacing = 1.15f;

    private readonly FontSet _fonts;
    private readonly Utf8Cache _text;
    private readonly TextureLibrary _textures;
    private readonly List<Graphic> _graphics = new(256);

    public UiDrawer(FontSet fonts, Utf8Cache text, TextureLibrary textures)
    {
        _fonts = fonts;
        _text = text;
        _textures = textures;
    }

    /// <summary>Call after the 3D view, between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var canvases = Canvas.Active;
        for (var c = 0; c < canvases.Length; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsVisible)
            {
                continue;
            }

            var scale = canvas.ScaleFactor;
            canvas.CollectGraphics(_graphics);
            // Starts at zero for each canvas, so it relies on CollectGraphics replacing the list's
            // contents rather than appending.
            for (var g = 0; g < _graphics.Count; g++)
            {
                var graphic = _graphics[g];
                var color = ColorBytes.From(graphic.EffectiveColor);
                if (color.A == 0)
                {
                    continue;
                }

                // A graphic of another type draws nothing.
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, color);
                        break;
                    case TextLabel label:
                        DrawLabel(label, color, scale);
                        break;
                }
            }
        }

        // Drops the references so the list keeps no elements alive between frames; its capacity
        // stays for the next one.
        _graphics.Clear();
    }

    private void DrawImage(Image image, Color color)
    {
        var rt = image.RectTransform;
        var local = rt.Rect;
        var size = rt.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var pivot = rt.ScreenPivot;
        // X and Y hold the pivot, not the top left: a 100x40 image with its pivot centred at (300,
        // 200) gets origin (50, 20) and covers 250 to 350 by 180 to 220.
        var destination = new Rectangle(pivot.X, pivot.Y, size.X, size.Y);
        var origin = PivotInRect(local, size);
        var rotation = -rt.ScreenAngle;
        if (string.IsNullOrEmpty(image.Texture))
        {
            RL.DrawRectanglePro(destination, origin, rotation, color);
            return;
        }

        var texture = _textures.Get(image.Texture);
        // With a destroyed frame the image falls back to stretching the whole texture over itself.
        if (image.PictureFrame is { IsDestroyed: false } frame)
        {
            DrawFramed(texture, rt, frame, color);
            return;
        }

        RL.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), destination, origin, rotation, color);
    }

    /// <summary>The part of the texture, laid upright over the frame's screen rectangle, that lies under the image's own.</summary>
    private static void DrawFramed(Texture2D texture, RectTransform image, RectTransform frame, Color color)
    {
        var own = image.GetScreenRect();
        var whole = frame.GetScreenRect();
        if (whole.Width <= 0f || whole.Height <= 0f)
        {
            return;
        }

        var left = MathF.Max(own.X, whole.X);
        var top = MathF.Max(own.Y, whole.Y);
        var right = MathF.Min(own.X + own.Width, whole.X + whole.Width);
        var bottom = MathF.Min(own.Y + own.Height, whole.Y + whole.Height);
        if (right <= left || bottom <= top)
        {
            return;
        }

        // Texels per screen pixel: a 256-wide texture over a 512-wide frame at x 100 gives 0.5, so
        // an image spanning 228 to 356 samples 64 texels from x 64.
        var sx = texture.Width / whole.Width;
        var sy = texture.Height / whole.Height;
        var source = new Rectangle((left - whole.X) * sx, (top - whole.Y) * sy, (right - left) * sx, (bottom - top) * sy);
        RL.DrawTexturePro(texture, source, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, color);
    }

    private void DrawLabel(TextLabel label, Color color, float scale)
    {
        var rt = label.RectTransform;
        var local = rt.Rect;
        var size = rt.ScreenSize;
        var fontSize = label.FontSize * scale;
        if (fontSize < 1f)
        {
            return;
        }

        // The pointer is used up within this call, because a later Get may overwrite the same
        // slot.
        var text = _text.Get(label, label.TextVersion, label.Characters, out var lineCount);
        var alignment = (int)label.Alignment;
        // Relies on the alignment values running 0 to 8, left to right and then top to bottom: 5
        // gives column 2 and row 1, right and middle.
        var column = alignment % 3;
        var row = alignment / 3;
        var lineHeight = fontSize * LineSpacing;
        // The last line adds only its font size, without spacing: three lines at 20 px make 20 + 2
        // * 23 = 66.
        var blockHeight = fontSize + ((lineCount - 1) * lineHeight);
        var top = row switch
        {
            0 => 0f,
            1 => (size.Y - blockHeight) * 0.5f,
            _ => size.Y - blockHeight,
        };

        var pivotInRect = PivotInRect(local, size);
        var pivot = rt.ScreenPivot;
        var rotation = -rt.ScreenAngle;
        var line = text;
        for (var i = 0; i < lineCount; i++)
        {
            // An empty line draws nothing but keeps its height, since the offset comes from the
            // index.
            if (*line != 0)
            {
                var width = _fonts.Measure(line, fontSize).X;
                var left = column switch
                {
                    0 => 0f,
                    1 => (size.X - width) * 0.5f,
                    _ => size.X - width,
                };

                // DrawTextPro turns about the position; the origin is the pivot's offset from this line's top left.
                var lineTopLeft = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
                _fonts.Draw(line, pivot, pivotInRect - lineTopLeft, rotation, fontSize, color);
            }

            line = Utf8Cache.NextLine(line);
        }
    }

    /// <summary>The pivot's offset from the rectangle's top left, in pixels.</summary>
    private static Vector2 PivotInRect(Rect local, Vector2 screenSize)
    {
        // Local X and Y are the top left relative to the pivot: X -50 in a 100-wide rectangle
        // shown 200 px wide gives 100. An empty side yields 0 instead of a division by zero.
        var sx = local.Width > 0f ? screenSize.X / local.Width : 0f;
        var sy = local.Height > 0f ? screenSize.Y / local.Height : 0f;
        return new Vector2(-local.X * sx, -local.Y * sy);
    }
}
