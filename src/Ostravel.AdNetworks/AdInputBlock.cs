namespace Ostravel.AdNetworks;

public enum AdInputBlock
{
    None,

    /// <summary>The pointer is on a banner: the game does not get its buttons or touches.</summary>
    Pointer,

    /// <summary>A full-screen ad is up: the game gets no input at all.</summary>
    All,
}
