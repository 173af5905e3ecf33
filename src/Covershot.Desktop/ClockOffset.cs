using System.Globalization;

namespace Covershot.Desktop;

/// <summary>The game's clock moved by a number of hours for one run (<c>--clock-offset HOURS</c>), so a tester can
/// step into tomorrow: the daily timer, and with it the missions, the calendar and the reminders, read this clock.</summary>
public sealed class ClockOffset(TimeProvider inner, double hours) : TimeProvider
{
    public double Hours => hours;

    public override DateTimeOffset GetUtcNow() => inner.GetUtcNow().AddHours(hours);

    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;

    /// <summary>The log's line about the offset, with the time the game now reads.</summary>
    public string Describe() =>
        string.Format(CultureInfo.InvariantCulture, "Clock offset {0:+0.###;-0.###} h: the game's clock reads {1:yyyy-MM-dd HH:mm:ss zzz}", hours, GetLocalNow());
}
