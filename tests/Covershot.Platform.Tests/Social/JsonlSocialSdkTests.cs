/*
 * Checks the JSON Lines log that JsonlSocialSdk writes, by logging into a temporary folder and
 * comparing the file's lines with exact text.
 */
using System.Text.RegularExpressions;
using Covershot.Platform.Social;

namespace Covershot.Platform.Tests.Social;

public sealed class JsonlSocialSdkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test reads another's log.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-social-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Activations_and_app_events_are_one_line_each_with_their_value_and_parameters()
    {
        // The block disposes the SDK before the file is read back.
        using (var social = new JsonlSocialSdk(folder))
        {
            social.ActivateApp();
            social.LogAppEvent("LevelComplete", 1.5f, new Dictionary<string, object> { ["level"] = 3, ["name"] = "Indoor é" });
            social.LogAppEvent("Plain");
            Assert.Equal(1, social.Activations);
        }

        string[] lines = File.ReadAllLines(Path.Combine(folder, JsonlSocialSdk.FileName));
        // The time varies per run, so only its shape is checked here, and it is cut out before the
        // exact comparison below.
        Assert.All(lines, line => Assert.Matches(",\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\"}$", line));
        Assert.Equal(
            [
                "{\"type\":\"activate\"}",
                "{\"type\":\"app_event\",\"name\":\"LevelComplete\",\"value\":1.5,\"parameters\":{\"level\":3,\"name\":\"Indoor \\u00E9\"}}",
                "{\"type\":\"app_event\",\"name\":\"Plain\",\"value\":null,\"parameters\":null}",
            ],
            lines.Select(line => Regex.Replace(line, ",\"time\":\"[^\"]*\"", "")));
    }
}
