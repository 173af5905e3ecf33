namespace Covershot.Engine.Content;

/// <summary>One written value's place in a file, and what the first build of it read there: a plain value, a nested
/// record's class and fields (with what parsing them reported), the paths and places of a list's items.</summary>
/// <remarks>The text at a place does not change while the library lives, and a level's records are built again on
/// every load: they are parsed once.</remarks>
internal sealed class ValuePlace
{
    private (string Path, ValuePlace Place)[]? items;

    /// <summary>A plain value as read: immutable, so every build may set it.</summary>
    public object? Plain { get; set; }

    public Type? RecordType { get; private set; }
    public List<FieldValue>? Fields { get; private set; }
    public ContentReport? Problems { get; private set; }

    public void KeepRecord(Type type, List<FieldValue> fields, ContentReport problems)
    {
        RecordType = type;
        Fields = fields;
        Problems = problems;
    }

    /// <summary>Item <paramref name="index"/> of a list of <paramref name="count"/> written at <paramref name="path"/>.</summary>
    public (string Path, ValuePlace Place) Item(string path, int index, int count)
    {
        if (items is null || items.Length != count) items = new (string, ValuePlace)[count];
        ref (string Path, ValuePlace Place) item = ref items[index];
        if (item.Place is null) item = ($"{path}[{index}]", new ValuePlace());
        return item;
    }
}
