namespace Covershot.Engine.Content;

/// <summary>The problems found while reading or building designer data, in the order found, each once.</summary>
/// <remarks>A prefab placed many times reports a fault of its own file once.</remarks>
public sealed class ContentReport
{
    /// <summary>The path given to problems of a whole file (unreadable, missing).</summary>
    public const string WholeFile = "(file)";

    private readonly List<ContentProblem> problems = [];
    private readonly HashSet<ContentProblem> seen = [];

    public IReadOnlyList<ContentProblem> Problems => problems;

    public bool IsClean => problems.Count == 0;

    public void Add(string file, string path, string message)
    {
        var problem = new ContentProblem(file, path, message);
        if (seen.Add(problem)) problems.Add(problem);
    }

    public void AddRange(ContentReport other)
    {
        foreach (ContentProblem problem in other.problems) Add(problem.File, problem.Path, problem.Message);
    }

    /// <summary>One line per problem.</summary>
    public void WriteTo(TextWriter output)
    {
        foreach (ContentProblem problem in problems) output.WriteLine(problem.ToString());
    }

    public override string ToString()
    {
        var text = new StringWriter();
        WriteTo(text);
        return text.ToString();
    }
}
