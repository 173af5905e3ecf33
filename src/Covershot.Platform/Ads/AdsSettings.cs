using System.Globalization;
using Covershot.Engine.Content;

namespace Covershot.Platform.Ads;

/// <summary>The ads deployment settings (ad unit ids, test devices) and the desktop stand-in's behaviour, from settings.json.</summary>
public sealed record AdsSettings
{
    public const string InterstitialUnitIdKey = "adsInterstitialUnitId";
    public const string RewardedUnitIdKey = "adsRewardedUnitId";
    public const string TestDeviceKeyPrefix = "adsTestDevice";
    public const string LoadDelayKey = "adsLoadDelaySeconds";
    public const string ShowSecondsKey = "adsShowSeconds";
    public const string FillKey = "adsFill";

    public const int TestDeviceCount = 3;

    public string InterstitialUnitId { get; init; } = "";

    public string RewardedUnitId { get; init; } = "";

    /// <summary>Always <see cref="TestDeviceCount"/> entries; an unset one is empty.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = ["", "", ""];

    /// <summary>Seconds from a load (or the start-up) to its result.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>Seconds an ad stays on screen before it closes by itself.</summary>
    public double ShowSeconds { get; init; } = 5.0;

    /// <summary>Whether loads find an ad; without fill every load fails with "NoFill".</summary>
    public bool Fill { get; init; } = true;

    /// <summary>The same ids with no waits: loads answer and ads close on the next frame.</summary>
    public AdsSettings WithoutWaits() => this with { LoadDelaySeconds = 0, ShowSeconds = 0 };

    /// <summary>Reads the settings; a value that is not understood is reported through <paramref name="problem"/> and the default kept.</summary>
    public static AdsSettings From(ContentSettings settings, Action<string>? problem = null)
    {
        var defaults = new AdsSettings();
        var devices = new string[TestDeviceCount];
        for (int i = 0; i < devices.Length; i++) devices[i] = settings.Get(TestDeviceKeyPrefix + (i + 1));
        return new AdsSettings
        {
            InterstitialUnitId = settings.Get(InterstitialUnitIdKey),
            RewardedUnitId = settings.Get(RewardedUnitIdKey),
            TestDeviceIds = devices,
            LoadDelaySeconds = Seconds(settings, LoadDelayKey, defaults.LoadDelaySeconds, problem),
            ShowSeconds = Seconds(settings, ShowSecondsKey, defaults.ShowSeconds, problem),
            Fill = Flag(settings, FillKey, defaults.Fill, problem),
        };
    }

    private static double Seconds(ContentSettings settings, string key, double fallback, Action<string>? problem)
    {
        if (!settings.TryGet(key, out string text)) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds >= 0 && double.IsFinite(seconds))
            return seconds;
        problem?.Invoke($"settings.json: {key}: expected a number of seconds, 0 or more, got '{text}'; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Flag(ContentSettings settings, string key, bool fallback, Action<string>? problem)
    {
        if (!settings.TryGet(key, out string text)) return fallback;
        if (text is "true" or "false") return text == "true";
        problem?.Invoke($"settings.json: {key}: expected \"true\" or \"false\", got '{text}'; using {(fallback ? "true" : "false")}");
        return fallback;
    }
}
