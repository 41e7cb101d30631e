/*
 * A house ad still to be inserted, picture included; the store assigns its id.
 */
namespace Ostravel.Services.Storage;

public sealed record NewHouseAd(string Tag, string Link, byte[] Picture, string PictureType);
