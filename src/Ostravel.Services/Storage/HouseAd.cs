/*
 * A stored house ad without its picture bytes, which are fetched separately by id.
 */
namespace Ostravel.Services.Storage;

public sealed record HouseAd(long Id, string Tag, string Link, string PictureType, bool Active, long Clicks);
