namespace Sniffpath.Engine.Content;

/// <summary>
/// A content mistake that stops the load: the file (relative, for example
/// <c>content/levels/level03.json</c>), the place inside it (a JSON path such as
/// <c>children[2].components[0].totalStepToComplete</c>) and what was expected there.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem, Exception? inner = null)
        : base(Compose(file, jsonPath, problem), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>For a problem that belongs to no file (a registration by code).</summary>
    public ContentException(string problem)
        : base(problem)
    {
        File = "";
        JsonPath = "";
        Problem = problem;
    }

    /// <summary>The file as the content root names it, or empty.</summary>
    public string File { get; }

    /// <summary>Where in the file, or empty for the file as a whole.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and place.</summary>
    public string Problem { get; }

    private static string Compose(string file, string jsonPath, string problem) =>
        jsonPath.Length == 0 ? $"{file}: {problem}" : $"{file}: {jsonPath}: {problem}";
}
