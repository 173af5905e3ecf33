using System.Text.Json;

namespace Covershot.Engine.Content;

/// <summary>One field set by designer data: the member, its value as written and where it was written.</summary>
internal sealed record FieldValue(DataMember Member, JsonElement Value, string Path)
{
    private ValuePlace? place;

    /// <summary>What building this value found the first time, for the builds after it. Main thread, as building is.</summary>
    public ValuePlace Place => place ??= new ValuePlace();
}
