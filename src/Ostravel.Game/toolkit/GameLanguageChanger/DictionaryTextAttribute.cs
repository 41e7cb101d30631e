namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// Marks a text setting that a behaviour shows through the dictionary, so check-content can tell a text
/// without an Indonesian value, as it does for <see cref="Say"/> labels. An empty text is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DictionaryTextAttribute : Attribute;
