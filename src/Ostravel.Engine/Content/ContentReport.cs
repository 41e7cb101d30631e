namespace Ostravel.Engine.Content;

/// <summary>The faults found in one content folder, each with the file (as "content/…") and place it stands in.</summary>
internal sealed class ContentReport(string root)
{
    /// <summary>The content folder on disk.</summary>
    public string Root { get; } = root;

    public List<ContentError> Errors { get; } = [];

    public string Relative(string path) => Path.Combine("content", Path.GetRelativePath(Root, path)).Replace('\\', '/');

    private readonly Dictionary<string, string[]?> _lines = new(StringComparer.Ordinal);

    public void Error(Location at, string message) =>
        Errors.Add(new ContentError(at.File, at.ObjectPath, at.Behaviour, at.Field, message) { Line = LineOf(at) });

    // The object's line: each name of its path found in turn, from where its parent's was found; then the
    // field's key after it. Names repeat across a file, their order within it does not.
    private int LineOf(Location at)
    {
        if (at.ObjectPath.Length == 0 || !at.File.StartsWith("content/", StringComparison.Ordinal))
            return 0;
        if (!_lines.TryGetValue(at.File, out var lines))
        {
            try
            {
                lines = File.ReadAllLines(Path.Combine(Root, at.File["content/".Length..]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines = null;
            }
            _lines[at.File] = lines;
        }
        if (lines is null)
            return 0;
        int found = -1;
        foreach (var name in at.ObjectPath.Split('/'))
        {
            int next = Find(lines, found + 1, $"\"name\": \"{name}\"", $"\"name\":\"{name}\"");
            if (next < 0)
                break;
            found = next;
        }
        if (found < 0)
            return 0;
        var field = at.Field.Split('.', '[')[0];
        if (field.Length > 0 && Find(lines, found, $"\"{field}\":", $"\"{field}\" :") is var at2 and >= 0)
            return at2 + 1;
        return found + 1;
    }

    private static int Find(string[] lines, int from, string one, string other)
    {
        for (int i = from; i < lines.Length; i++)
        {
            if (lines[i].Contains(one, StringComparison.Ordinal) || lines[i].Contains(other, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public void FileError(string file, string message) => Errors.Add(new ContentError(file, "", "", "", message));
}
