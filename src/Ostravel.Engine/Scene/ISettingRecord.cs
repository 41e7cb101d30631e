namespace Ostravel.Engine;

/// <summary>
/// Marks a plain class of settings nested in a behaviour (a button binding, an animator effect). Such
/// records are copied with their behaviour, and references inside them are remapped like the behaviour's own.
/// </summary>
public interface ISettingRecord;
