namespace Ostravel.Services.Configuration;

public sealed class HouseAdSettings
{
    // The address clients reach this service at, for the picture addresses in the feed.
    // Empty: the address the service listens on, which is right when clients talk to it directly.
    public string PublicBaseUrl { get; set; } = "";

    public int MaxPictureBytes { get; set; } = 2 * 1024 * 1024;

    public int MaxTagLength { get; set; } = 64;

    public bool SeedFreshStore { get; set; } = true;
}
