using Covershot.Engine.Content;
using Covershot.Engine.Tests.Content.Fixtures;

namespace Covershot.Engine.Tests.Content;

/// <summary>Small content libraries written inline: each test shows the whole of its data.</summary>
internal static class ContentTestFiles
{
    public const string GameJson = """{ "type": "FixtureAsset", "id": "game" }""";

    /// <summary>The engine's classes and the fixtures.</summary>
    public static readonly ContentTypes Types = new(typeof(Everything).Assembly);

    /// <summary>A library of the given files, with a game.json unless one is given.</summary>
    public static ContentLibrary Library(params (string Path, string Text)[] files)
    {
        var all = files.Select(f => KeyValuePair.Create(f.Path, f.Text)).ToList();
        if (!all.Exists(f => f.Key == ContentLibrary.GameFile)) all.Insert(0, KeyValuePair.Create(ContentLibrary.GameFile, GameJson));
        return ContentLibrary.FromTexts(all, Types);
    }

    /// <summary>A one-scene library named "Test" with <paramref name="objects"/> as its objects array.</summary>
    public static ContentLibrary Scene(string objects, params (string Path, string Text)[] more) =>
        Library([("scenes/Test.json", $$"""{ "objects": {{objects}} }"""), .. more]);
}
