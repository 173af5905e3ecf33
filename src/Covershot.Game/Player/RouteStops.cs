using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>The second rig's route as its designer lays it out: the children of one parent, in order.</summary>
internal static class RouteStops
{
    /// <summary>Every child of <paramref name="parent"/>, active or not: a stop switched off still counts.</summary>
    public static List<Transform> Of(GameObject parent)
    {
        Transform t = parent.Transform;
        var stops = new List<Transform>(t.ChildCount);
        for (int c = 0; c < t.ChildCount; c++) stops.Add(t.GetChild(c));
        return stops;
    }
}
