namespace Ostravel.Services.Configuration;

public sealed class AdminSettings
{
    // The admin key's hash as the admin-key command prints it; never the key itself. Empty: no console.
    public string KeyHash { get; set; } = "";

    public double SessionHours { get; set; } = 12;

    // Failed sign-ins one client address may make per window before it is turned away until the window has passed.
    public int MaxFailedSignIns { get; set; } = 5;

    public double FailedSignInWindowSeconds { get; set; } = 300;
}
