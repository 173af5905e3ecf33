namespace Covershot.Bench;

/// <summary>How long a group runs: the full measurement, or a smoke run with tiny counts that only shows every figure still comes out.</summary>
public sealed class RunSize
{
    public static readonly RunSize Full = new(smoke: false);
    public static readonly RunSize Smoke = new(smoke: true);

    private RunSize(bool smoke) => IsSmoke = smoke;

    public bool IsSmoke { get; }

    /// <summary><paramref name="full"/> for a measurement, <paramref name="smoke"/> for a smoke run.</summary>
    public int Of(int full, int smoke) => IsSmoke ? smoke : full;
}
