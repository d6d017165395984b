namespace Gearwall.Game.Content;

/// <summary>One problem in a content file: the file (relative to the content folder), the JSON path and what is wrong.</summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}

/// <summary>Content that cannot be used; the game refuses to start on it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append(errors.Count == 1 ? "1 content error:" : $"{errors.Count} content errors:");
        foreach (var e in errors) lines.Append('\n').Append(e);
        return lines.ToString();
    }
}
