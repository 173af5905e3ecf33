/*
 * Feeds material entries through a content library and compares the whole validation report, so an
 * entry with a fault must yield exactly its one line and a clean entry none.
 */
using Covershot.Engine.Tests.Content;

namespace Covershot.Engine.Tests.Rendering;

[Collection(ContentCollection.Name)]
public sealed class MaterialTests
{
    // a material entry's fields, and the one line validate gives ("" when it is clean)
    public static TheoryData<string, string> Entries => new()
    {
        { """ "texture": "Brick", "textureScale": 1.5, "rim": "#FFFFFF" """, "" },
        { """ "texture": "Crate", "textureMapping": "Mesh", "textureStrength": 0 """, "" },
        { """ "texture": "Brick", "textureScale": 0 """, "assets/materials.json: Wall: textureScale 0 must be above 0 (metres of surface per repeat)" },
        { """ "textureStrength": 1.5 """, "assets/materials.json: Wall: textureStrength 1.5 must lie between 0 and 1" },
    };

    [Theory, MemberData(nameof(Entries))]
    public void A_pattern_that_cannot_be_laid_is_told_by_validate(string fields, string expected)
    {
        // The doubled dollar sign makes single braces literal JSON and only the doubled ones a
        // placeholder, so each row adds its properties to the same coloured Wall.
        var library = ContentTestFiles.Library(("assets/materials.json", $$"""{ "Wall": { "type": "Material", "color": "#9A5B45", {{fields}} } }"""));

        Assert.Equal(expected, library.Validate().ToString().TrimEnd('\n'));
    }
}
