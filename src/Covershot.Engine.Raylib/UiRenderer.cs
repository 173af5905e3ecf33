/*
 * Turns a list of UI commands into raylib and rlgl calls, one command at a time. Draw dispatches
 * images and text through Transformed, which sets up any rotation and hands a rectangle to
 * DrawImage or DrawText; clip commands change a stack that ApplyClip turns into the GPU scissor.
 * The clip stack and picture height are instance state that Draw resets on entry, so clips last
 * for one list. Scissor and culling are GPU state read when rlgl's batch is flushed, so the batch
 * is flushed before either changes.
 */
using System.Numerics;
using Covershot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Covershot.Engine.Raylib;

/// <summary>Draws the commands of a <see cref="UiDrawList"/> in order over the 3D picture.</summary>
/// <remarks>
/// Rectangles are in picture pixels from the top left; a rotation turns the rectangle about its pivot, given as a
/// share of its width and height from its top-left corner. Clipping ignores rotation.
/// </remarks>
internal sealed class UiRenderer
{
    private const int MaxClipDepth = 16;
    private const int RadialSteps = 64;

    private readonly PictureCache pictures;
    private readonly FontSet fonts;
    private readonly TextDrawer text;
    /// <summary>
    /// Entries below clipDepth are live. Each is already cut to the one beneath it, so the top
    /// entry alone gives the scissor.
    /// </summary>
    private readonly Rectangle[] clips = new Rectangle[MaxClipDepth];
    private int clipDepth;
    private int pictureHeight;

    public UiRenderer(PictureCache pictures, FontSet fonts, TextDrawer text)
    {
        this.pictures = pictures;
        this.fonts = fonts;
        this.text = text;
    }

    public void Draw(UiDrawList list, int height)
    {
        // Set before the loop because ApplyClip needs it to flip rows for GL.
        pictureHeight = height;
        clipDepth = 0;
        IReadOnlyList<UiDrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand c = commands[i];
            switch (c.Kind)
            {
                case UiCommandKind.Image:
                    Transformed(in c, image: true);
                    break;
                case UiCommandKind.Text:
                    // Empty text or a size of zero or less is dropped here, so DrawText can rely
                    // on a non-null string and a positive size.
                    if (!string.IsNullOrEmpty(c.Text) && c.FontSize > 0f) Transformed(in c, image: false);
                    break;
                case UiCommandKind.PushClip:
                    PushClip(new Rectangle(c.X, c.Y, c.Width, c.Height));
                    break;
                case UiCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
        // A list that forgot its pops must not clip the next frame's picture.
        if (clipDepth > 0)
        {
            // Zero the depth first: ApplyClip then takes its no-clip branch and turns the scissor
            // off.
            clipDepth = 0;
            ApplyClip();
        }
    }

    private void Transformed(in UiDrawCommand c, bool image)
    {
        if (c.Rotation == 0f)
        {
            if (image) DrawImage(in c, new Rectangle(c.X, c.Y, c.Width, c.Height));
            else DrawText(in c, new Rectangle(c.X, c.Y, c.Width, c.Height));
            return;
        }
        float pivotX = c.PivotX * c.Width, pivotY = c.PivotY * c.Height;
        Rlgl.PushMatrix();
        // The origin moves to the pivot and the rectangle is laid out around it. A 100 by 40 box
        // at (10, 20) with pivot (0.5, 0.5) puts the origin at (60, 40) and the local corner at
        // (-50, -20).
        Rlgl.Translatef(c.X + pivotX, c.Y + pivotY, 0f);
        Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);   // y points down: positive turns clockwise on screen
        var local = new Rectangle(-pivotX, -pivotY, c.Width, c.Height);
        if (image) DrawImage(in c, local);
        else DrawText(in c, local);
        // Without the pop, later commands would inherit this rotation.
        Rlgl.PopMatrix();
    }

    private void DrawImage(in UiDrawCommand c, Rectangle r)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        // Returning on an empty rectangle also protects the divisions by width and height in
        // Vertex and by the shorter side in the rounding.
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        RlColor color = RaylibConvert.ToRaylib(c.Color);
        Texture2D texture = default;
        bool pictured = c.Picture is not null;
        // Requested at the full rectangle's size, not the filled part's, so a changing fill does
        // not change the size asked for.
        if (pictured) texture = pictures.Get(c.Picture!, r.Width, r.Height);

        if (c.FillMethod == UiFillMethod.Radial360 && amount < 1f)
        {
            Radial(in c, r, amount, color, texture, pictured);
            return;
        }
        // Source as shares of the picture, cut down with the destination for partial fills.
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        // At 0.25 of a 200 pixel width, origin 1 gives u0 = 0.75 and covers the right 50 pixels;
        // any other origin covers the left 50.
        if (amount < 1f && c.FillMethod == UiFillMethod.Horizontal)
        {
            if (c.FillOrigin == 1) u0 = 1f - amount;
            else u1 = amount;
        }
        else if (amount < 1f && c.FillMethod == UiFillMethod.Vertical)
        {
            if (c.FillOrigin == 1) v1 = amount;   // from the top
            else v0 = 1f - amount;                 // from the bottom
        }
        var dst = new Rectangle(r.X + (r.Width * u0), r.Y + (r.Height * v0), r.Width * (u1 - u0), r.Height * (v1 - v0));
        if (pictured)
        {
            var src = new Rectangle(texture.Width * u0, texture.Height * v0, texture.Width * (u1 - u0), texture.Height * (v1 - v0));
            DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
        }
        else if (c.CornerRadius > 0f)
        {
            // raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
            // box gives 20 / 40 = 0.5. The cap at 1 holds oversized radii to half that side.
            float roundness = MathF.Min(1f, 2f * c.CornerRadius / MathF.Min(dst.Width, dst.Height));
            DrawRectangleRounded(dst, roundness, 12, color);
        }
        else
        {
            DrawRectangleRec(dst, color);
        }
    }

    // A fan from the centre to the rectangle's edge, so the corners fill too.
    private static void Radial(in UiDrawCommand c, Rectangle r, float amount, RlColor color, Texture2D texture, bool pictured)
    {
        // Screen angles: 0 points right and angles grow clockwise (y down).
        float start = c.FillOrigin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f };
        float sweep = 360f * amount * (c.FillClockwise ? 1f : -1f);
        // Steps shrink with the fill to keep slices near 5.6 degrees: 0.25 gives 16 steps over 90
        // degrees.
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * amount));
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

        Rlgl.DrawRenderBatchActive();
        // The triangles' winding reverses with the sweep direction, so with culling on one
        // direction would vanish. The flush before keeps earlier shapes out of this state; the one
        // after draws the fan before culling returns.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(pictured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Vector2 previous = EdgePoint(r, centre, start);
        for (int s = 1; s <= steps; s++)
        {
            Vector2 next = EdgePoint(r, centre, start + (sweep * s / steps));
            Vertex(r, centre, color);
            Vertex(r, previous, color);
            Vertex(r, next, color);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Follows the ray to whichever side it meets first. In a 200 by 100 rectangle at 45 degrees,
    /// tx is about 141 and ty about 71, so the point lies (50, 50) from the centre. The 1e-6 tests
    /// avoid dividing by zero along the axes.
    /// </summary>
    private static Vector2 EdgePoint(Rectangle r, Vector2 centre, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? r.Width * 0.5f / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? r.Height * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
        return centre + (d * MathF.Min(tx, ty));
    }

    private static void Vertex(Rectangle r, Vector2 p, RlColor color)
    {
        // Texture coordinate and colour must precede the position, since rlgl stores their current
        // values with each vertex.
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand c, Rectangle r)
    {
        Font font = c.Bold ? fonts.Bold : fonts.Regular;
        float size = c.FontSize;
        // Layout leaves its line ranges in the shared TextDrawer, so LineWidth and DrawLine below
        // must run before another Layout.
        int lines = text.Layout(font, c.Text!, size, r.Width, c.Wrap);
        float lineHeight = size * TextDrawer.LineHeight;
        float block = lines * lineHeight;
        // Alignment is read as a number counting row by row: 5 gives column 2 and row 1, right and
        // middle.
        int column = (int)c.Alignment % 3;   // left, centre, right
        int row = (int)c.Alignment / 3;      // upper, middle, lower
        float top = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - block) * 0.5f),
            _ => r.Y + r.Height - block,
        };
        // The line box is taller than the glyphs: centre them in it.
        top += (lineHeight - size) * 0.5f;
        RlColor color = RaylibConvert.ToRaylib(c.Color);
        for (int i = 0; i < lines; i++)
        {
            float width = text.LineWidth(font, i, size);
            float x = column switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - width) * 0.5f),
                _ => r.X + r.Width - width,
            };
            text.DrawLine(font, i, new Vector2(x, top + (i * lineHeight)), size, color);
        }
    }

    private void PushClip(Rectangle r)
    {
        if (clipDepth == MaxClipDepth) return;
        if (clipDepth > 0)
        {
            Rectangle outer = clips[clipDepth - 1];
            float x0 = MathF.Max(outer.X, r.X), y0 = MathF.Max(outer.Y, r.Y);
            float x1 = MathF.Min(outer.X + outer.Width, r.X + r.Width), y1 = MathF.Min(outer.Y + outer.Height, r.Y + r.Height);
            // Clips that do not overlap get zero size, not a negative one: an outer right edge of
            // 100 and an inner left of 150 give width 0.
            r = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        clips[clipDepth++] = r;
        ApplyClip();
    }

    private void PopClip()
    {
        // A pop with nothing pushed is ignored, keeping the depth from going negative.
        if (clipDepth == 0) return;
        clipDepth--;
        ApplyClip();
    }

    private void ApplyClip()
    {
        // Shapes already batched must be drawn under the old scissor before it changes.
        Rlgl.DrawRenderBatchActive();
        if (clipDepth == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rectangle r = clips[clipDepth - 1];
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the render texture.
        Rlgl.Scissor((int)r.X, pictureHeight - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
    }
}
