using Covershot.Engine.Rendering;

namespace Covershot.Engine.Ui;

/// <summary>A coloured rectangle or a picture; a filled image shows only part of itself (bars, timers).</summary>
public sealed class Image : Graphic, IFillable
{
    public Picture? picture;
    public ImageType type = ImageType.Simple;
    public UiFillMethod fillMethod = UiFillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;
    public float fillAmount = 1f;

    /// <summary>Draws the picture at its own aspect, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Corner radius in canvas units, for rounded panels and buttons.</summary>
    public float cornerRadius;

    /// <summary>The same as <see cref="type"/>, for scene data, where "type" names the component's class.</summary>
    public ImageType imageType
    {
        get => type;
        set => type = value;
    }

    public Picture? sprite
    {
        get => picture;
        set => picture = value;
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    internal override void AddCommands(UiDrawList list, in UiDrawCommand placed, float groupAlpha, float pixelsPerUnit, UiSystem system)
    {
        Color drawn = DrawColor(groupAlpha);
        if (drawn.A <= 0f) return;
        UiDrawCommand command = placed with
        {
            Kind = UiCommandKind.Image,
            Color = drawn,
            Picture = picture,
            FillAmount = type == ImageType.Filled ? Math.Clamp(fillAmount, 0f, 1f) : 1f,
            FillMethod = fillMethod,
            FillOrigin = fillOrigin,
            FillClockwise = fillClockwise,
            CornerRadius = MathF.Max(0f, cornerRadius * pixelsPerUnit),
        };
        if (preserveAspect && picture is not null && command.Width > 0f && command.Height > 0f)
        {
            // Shrink about the pivot so a rotated picture stays where it was placed.
            float aspect = picture.Aspect;
            float width = command.Width, height = command.Height;
            if (width / height > aspect) width = height * aspect;
            else height = width / aspect;
            float pivotX = command.X + (command.Width * command.PivotX), pivotY = command.Y + (command.Height * command.PivotY);
            float centreX = command.X + (command.Width * 0.5f), centreY = command.Y + (command.Height * 0.5f);
            command = command with
            {
                X = centreX - (width * 0.5f),
                Y = centreY - (height * 0.5f),
                Width = width,
                Height = height,
                PivotX = (pivotX - (centreX - (width * 0.5f))) / width,
                PivotY = (pivotY - (centreY - (height * 0.5f))) / height,
            };
        }
        list.Add(command);
    }
}
