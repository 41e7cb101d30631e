namespace Ostravel.Engine;

/// <summary>One row of a <see cref="TextTable"/>; <see cref="Line"/> is its line in the file (1 for tables made in code).</summary>
public sealed record TextEntry(string En, string Id, int Line = 1);
