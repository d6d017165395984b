namespace Gearwall.Desktop;

/// <summary>Validates the game's content on its own (the --check-content run). Until the game ships content files
/// there is nothing to find wrong.</summary>
public static class ContentCheck
{
    /// <summary>Prints what is wrong (one line per problem) or "content ok"; true when the content is valid.</summary>
    public static bool Run(TextWriter output, TextWriter errors)
    {
        output.WriteLine("content ok");
        return true;
    }
}
