/*
 * Holds the presence length limit, 128 unless configured, which ServiceSettings.Validate requires
 * to be at least 1.
 */
namespace Ostravel.Services.Configuration;

public sealed class PresenceSettings
{
    public int MaxPropertyLength { get; set; } = 128;
}
