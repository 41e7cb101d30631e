namespace Ostravel.Engine;

/// <summary>
/// What a maker asked of this one run on the command line, for the behaviours that honour it. Set before the
/// world's first step; nothing of it is stored.
/// </summary>
public sealed class MakerOptions
{
    public static MakerOptions For(World world) => world.Feature(static _ => new MakerOptions());

    /// <summary>The story step (a resource template) the save record resumes at in this run, when given.</summary>
    public string? StartAction { get; set; }

    /// <summary>Every dictionary text is shown accented, bracketed and lengthened, to find texts that miss it.</summary>
    public bool PseudoLanguage { get; set; }

    /// <summary>The maker's mode: the inspector and content reload.</summary>
    public bool Dev { get; set; }

    /// <summary>Why the content files just changed cannot be used (the window shows it); null while they can.</summary>
    public string? ContentFault { get; set; }
}
