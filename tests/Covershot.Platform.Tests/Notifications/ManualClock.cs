namespace Covershot.Platform.Tests.Notifications;

/// <summary>A clock that stands still until a test moves it, in a fixed zone two hours east of UTC.</summary>
internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => Zone;

    public void Advance(TimeSpan span) => Now += span;
}
