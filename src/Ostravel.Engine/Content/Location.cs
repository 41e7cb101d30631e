namespace Ostravel.Engine.Content;

/// <summary>Where in the content a value stands; empty parts are left out of a fault's text.</summary>
internal readonly record struct Location(string File, string ObjectPath, string Behaviour, string Field);
