/*
 * Gives a test its own content directory on disk: the random name keeps parallel tests apart,
 * Write returns the folder so calls can be chained, and Dispose deletes the whole tree with its
 * files.
 */
namespace Ostravel.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, deleted with the fixture.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ostravel-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
