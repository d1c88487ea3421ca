namespace Kerbline.Content;

/// <summary>One thing wrong with the content: where it is (file, entry, field) and what is wrong.</summary>
public sealed record ContentProblem(string file, string entry, string field, string message)
{
    public override string ToString()
    {
        var where = file;
        if (entry.Length > 0) where += $" › {entry}";
        if (field.Length > 0) where += $" › {field}";
        return $"{where}: {message}";
    }
}
