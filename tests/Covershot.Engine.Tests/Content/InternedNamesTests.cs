/*
 * Checks that a library reads a JSON string to its exact text, and that equal text written without
 * escapes comes back as one shared string instance.
 */
using System.Text.Json;

namespace Covershot.Engine.Tests.Content;

public sealed class InternedNamesTests
{
    /// <summary>
    /// In the first "Café" row C# resolves the escape, so the JSON holds the real character; in the
    /// last row the doubled backslash leaves the escape in the JSON.
    /// </summary>
    [Theory]
    [InlineData("\"Player/Gun\"", "Player/Gun", true)]
    [InlineData("\"\"", "", true)]
    [InlineData("\"Caf\u00e9 \u00fcber\"", "Caf\u00e9 \u00fcber", true)]     // several bytes a character
    [InlineData("\"a\\\"quoted\\\"\\\\path\"", "a\"quoted\"\\path", false)]   // escapes: read as the reader reads them
    [InlineData("\"Caf\\u00e9\"", "Caf\u00e9", false)]
    public void A_name_reads_as_its_text_and_the_same_unescaped_text_is_the_same_string(string json, string text, bool shared)
    {
        var library = ContentTestFiles.Library();
        using JsonDocument first = JsonDocument.Parse(json);
        using JsonDocument second = JsonDocument.Parse(json);

        string a = library.Interned(first.RootElement);
        string b = library.Interned(second.RootElement);

        Assert.Equal(text, a);
        Assert.Equal(text, b);
        // Works both ways: escaped rows must give two separate instances.
        Assert.Equal(shared, ReferenceEquals(a, b));
    }

    [Fact]
    public void A_long_name_reads_in_full()
    {
        string text = new('x', 300);
        using JsonDocument doc = JsonDocument.Parse(JsonSerializer.Serialize(text));
        Assert.Equal(text, ContentTestFiles.Library().Interned(doc.RootElement));
    }
}
