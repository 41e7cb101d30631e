namespace Ostravel.Services.Configuration;

public sealed class RateLimitSettings
{
    // Requests per client address per window; 0 switches the limit off.
    // The default lets a burst of 600 through and then 60 a second, far above what one game sends.
    public int Permits { get; set; } = 600;

    public double WindowSeconds { get; set; } = 10;
}
