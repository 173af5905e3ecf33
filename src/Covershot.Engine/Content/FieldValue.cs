using System.Text.Json;

namespace Covershot.Engine.Content;

/// <summary>One field set by designer data: the member, its value as written and where it was written.</summary>
internal sealed record FieldValue(DataMember Member, JsonElement Value, string Path);
