namespace Ostravel.Engine.Content;

/// <summary>
/// A behaviour that fills in what the content left out from the other behaviours of its object. The loader
/// calls it once every file is read and every template copy made, so a copy whose settings an object laid
/// over fills from those; the built objects are then as if the content had written the setting out.
/// </summary>
public interface IFilledFromContent
{
    void FillFromContent();
}
