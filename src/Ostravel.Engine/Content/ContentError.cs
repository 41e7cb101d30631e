namespace Ostravel.Engine.Content;

/// <summary>One fault in the content, with where it is.</summary>
public sealed record ContentError(string File, string ObjectPath, string Behaviour, string Field, string Message)
{
    /// <summary>The line of the file the fault stands on, as near as it can be told; 0 when unknown.</summary>
    public int Line { get; init; }

    public override string ToString()
    {
        var parts = new List<string> { File };
        if (ObjectPath.Length > 0)
            parts.Add($"object \"{ObjectPath}\"");
        if (Behaviour.Length > 0)
            parts.Add($"behaviour {Behaviour}");
        if (Field.Length > 0)
            parts.Add($"field \"{Field}\"");
        parts.Add(Line > 0 ? $"{Message} (line {Line})" : Message);
        return string.Join(": ", parts);
    }
}
