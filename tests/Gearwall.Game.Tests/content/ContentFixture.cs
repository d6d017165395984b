/*
 * Copies the content folder that ContentLoader finds into a uniquely named temporary folder, lets
 * a test alter files there through Edit or Write, and runs the loader's validation on the result.
 * The source folder is only read, so a test can damage its copy without affecting another test.
 * Dispose deletes the copy.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

/// <summary>A private copy of the shipped content in a temporary folder, for breaking one thing at a time.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "gearwall-content-" + Guid.NewGuid().ToString("N"));
        Copy(ContentLoader.FindDirectory(), Directory);
    }

    public string Directory { get; }

    /// <summary>Changes one file's JSON in place.</summary>
    public void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(Directory, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Directory, file), text);

    public IReadOnlyList<ContentError> Validate() => ContentLoader.Validate(Directory);

    public void Dispose()
    {
        // A failed delete with an IOException, such as for a file still held open, leaves the
        // folder behind rather than failing the test.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        System.IO.Directory.CreateDirectory(to);
        foreach (var f in System.IO.Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in System.IO.Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
