namespace Covershot.Engine.Content;

/// <summary>One fault of the designer data: the file, the place inside it and what is wrong.</summary>
public readonly record struct ContentProblem(string File, string Path, string Message)
{
    /// <summary>The report line: "file: path: what is wrong".</summary>
    public override string ToString() => $"{File}: {Path}: {Message}";
}
