namespace Ostravel.Engine.Content;

/// <summary>One fault in the content, with where it is.</summary>
public sealed record ContentError(string File, string ObjectPath, string Behaviour, string Field, string Message)
{
    public override string ToString()
    {
        var parts = new List<string> { File };
        if (ObjectPath.Length > 0)
            parts.Add($"object \"{ObjectPath}\"");
        if (Behaviour.Length > 0)
            parts.Add($"behaviour {Behaviour}");
        if (Field.Length > 0)
            parts.Add($"field \"{Field}\"");
        parts.Add(Message);
        return string.Join(": ", parts);
    }
}
