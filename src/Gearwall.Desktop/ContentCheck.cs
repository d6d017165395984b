using Gearwall.Game.Content;

namespace Gearwall.Desktop;

/// <summary>Validates the game's content on its own (the --check-content run, which CI also makes).</summary>
public static class ContentCheck
{
    /// <summary>Prints what is wrong (one line per problem) or "content ok"; true when the content is valid.</summary>
    public static bool Run(TextWriter output, TextWriter errors, string? directory = null)
    {
        IReadOnlyList<ContentError> problems;
        try
        {
            problems = ContentLoader.Validate(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            errors.WriteLine($"content: {e.Message}");
            return false;
        }
        if (problems.Count == 0)
        {
            output.WriteLine("content ok");
            return true;
        }
        foreach (var p in problems) errors.WriteLine(p.ToString());
        errors.WriteLine($"{problems.Count} problem(s) in the game's content");
        return false;
    }
}
