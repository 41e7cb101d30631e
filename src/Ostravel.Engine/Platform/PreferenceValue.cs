namespace Ostravel.Engine.Platform;

// One stored entry: Text for the string kind, Number for the integer kind.
internal readonly record struct PreferenceValue(string? Text, int Number)
{
    public bool IsText => Text is not null;

    public static PreferenceValue OfText(string text) => new(text, 0);

    public static PreferenceValue OfNumber(int number) => new(null, number);
}
