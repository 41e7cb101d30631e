namespace Ostravel.Engine;

/// <summary>One step of typing as the keyboard sent it: a character, or a key pressed or repeated by holding it.</summary>
public readonly record struct TypingEvent(Key Key, char Character, bool Repeat)
{
    public bool IsCharacter => Key == Key.None;

    public static TypingEvent Typed(char c) => new(Key.None, c, false);

    public static TypingEvent Pressed(Key key, bool repeat = false) => new(key, '\0', repeat);
}
