/*
 * Lets tests point references at a component and read back the order in which objects woke and
 * started.
 */
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A component to point at, that records its lifecycle.</summary>
public sealed class FixtureMarker : Behaviour
{
    /// <summary>
    /// Shared by all instances and not emptied here, so entries from earlier use remain.
    /// </summary>
    public static readonly List<string> Calls = [];

    public int id;
    public FixtureMarker? partner;
    public int partnerIdAtAwake = -1;

    protected override void Awake()
    {
        // Stays -1 without a partner; otherwise keeps the id the partner had at this moment.
        partnerIdAtAwake = partner?.id ?? -1;
        Calls.Add($"{Name}.Awake");
    }

    protected override void Start() => Calls.Add($"{Name}.Start");
}
