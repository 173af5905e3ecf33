using Covershot.Engine.Content;
using static Covershot.Engine.Tests.Content.ContentTestFiles;

namespace Covershot.Engine.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ContentRecordCheckTests
{
    // the holder's fields in scenes/Test.json, and the report expected
    public static TheoryData<string, string> Holders => new()
    {
        { """ "one": { "amount": 5 }, "many": [ { "amount": 0 } ] """, "" },
        { """ "one": { "amount": -1 } """, "scenes/Test.json: A.FixtureHolder.one: amount must be 0 or more, not -1\n" },
        { """ "many": [ { "amount": 1 }, { "amount": -2 }, { "amount": -3 } ] """,
            "scenes/Test.json: A.FixtureHolder.many[1]: amount must be 0 or more, not -2\n" +
            "scenes/Test.json: A.FixtureHolder.many[2]: amount must be 0 or more, not -3\n" },
        // A field that cannot be read is its own line; the record is not checked on a value it never got.
        { """ "one": { "amount": "lots" } """, "scenes/Test.json: A.FixtureHolder.one.amount: expected a whole number (Int32), got the string \"lots\"\n" },
    };

    [Theory, MemberData(nameof(Holders))]
    public void A_record_that_checks_itself_adds_its_complaint_at_its_place_in_the_file(string fields, string expected)
    {
        ContentLibrary library = Scene($$"""[ { "name": "A", "components": [ { "type": "FixtureHolder", {{fields}} } ] } ]""");

        Assert.Equal(expected, library.Validate().ToString());
    }
}
