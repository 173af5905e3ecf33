namespace Covershot.Engine.Pictures;

public enum ShapeKind
{
    /// <summary>A disc of <see cref="Shape.radius"/> about <see cref="Shape.center"/>.</summary>
    Circle,

    /// <summary>A rectangle of <see cref="Shape.size"/> about <see cref="Shape.center"/>, corners rounded by <see cref="Shape.radius"/>, turned by <see cref="Shape.rotation"/>.</summary>
    RoundedRect,

    /// <summary>The area inside <see cref="Shape.points"/> (even-odd).</summary>
    Polygon,

    /// <summary>A line <see cref="Shape.thickness"/> wide through <see cref="Shape.points"/>, with round ends and joins; <see cref="Shape.closed"/> joins the last point to the first.</summary>
    Stroke,

    /// <summary>A circle's outline, <see cref="Shape.thickness"/> wide.</summary>
    Ring,

    /// <summary>Part of a ring from <see cref="Shape.startAngle"/> over <see cref="Shape.sweep"/> degrees, with round ends.</summary>
    Arc,
}
