using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Testing;

public sealed class HeadlessOptions
{
    /// <summary>Seconds per frame; every frame has the same length.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public int? Seed { get; init; } = 1;

    /// <summary>Keep preferences in a real file in a temporary folder instead of in memory.</summary>
    public bool PrefsOnDisk { get; init; }

    /// <summary>A preference store to use instead (to carry saves from one host to the next).</summary>
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>Talk HTTP for real (to a loopback server in tests) instead of the scripted client.</summary>
    public bool RealWeb { get; init; }

    public IWebClient? Web { get; init; }

    /// <summary>Where the world's sounds go instead of the host's <see cref="HeadlessHost.Audio"/> (a mix recording, to measure it).</summary>
    public IAudioOutput? Audio { get; init; }
    public IAppServices? App { get; init; }
    public IDebugLog? EchoLog { get; init; }
    public string ServicesUrl { get; init; } = "";
}
