namespace Ostravel.Engine.Content;

/// <summary>The faults found in one content folder, each with the file (as "content/…") and place it stands in.</summary>
internal sealed class ContentReport(string root)
{
    /// <summary>The content folder on disk.</summary>
    public string Root { get; } = root;

    public List<ContentError> Errors { get; } = [];

    public string Relative(string path) => Path.Combine("content", Path.GetRelativePath(Root, path)).Replace('\\', '/');

    public void Error(Location at, string message) => Errors.Add(new ContentError(at.File, at.ObjectPath, at.Behaviour, at.Field, message));

    public void FileError(string file, string message) => Errors.Add(new ContentError(file, "", "", "", message));
}
