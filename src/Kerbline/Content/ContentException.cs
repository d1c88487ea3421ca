/*
 * Carries a list of content problems in one exception and builds its message from them, one
 * indented line per problem under a heading with the count.
 */
namespace Kerbline.Content;

/// <summary>Every problem found in the content, raised together so one run shows them all.</summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<ContentProblem> problems { get; }

    public ContentException(IReadOnlyList<ContentProblem> problems) : base(Describe(problems)) => this.problems = problems;

    public ContentException() : this([]) { }
    /// <summary>
    /// With a plain message the list stays empty, never null, so a handler can loop over problems
    /// but finds the text only in Message.
    /// </summary>
    public ContentException(string message) : base(message) => problems = [];
    public ContentException(string message, Exception inner) : base(message, inner) => problems = [];

    public static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 0) return "The content has no problems.";
        var lines = new System.Text.StringBuilder();
        lines.Append(problems.Count == 1 ? "The content has 1 problem:" : $"The content has {problems.Count} problems:");
        foreach (var p in problems) lines.Append(Environment.NewLine).Append("  - ").Append(p);
        return lines.ToString();
    }
}
