using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;

namespace Ostravel;

/// <summary>
/// One run under <c>--record</c> or <c>--replay</c>: puts the recorder or the replay between the input and the
/// world, notes the state digest every <see cref="Recording.CheckEvery"/> frames, and at the end prints
/// "state digest: HEX", writes the recording or says whether the replay ended where the recording did.
/// </summary>
internal sealed class RecordSession
{
    private readonly string _path;
    private readonly Recording? _replaying;
    private readonly Recording? _recording;
    private readonly InputReplay? _replay;
    private readonly SortedDictionary<int, string> _checks = [];
    private readonly string _build;

    private RecordSession(string path, Recording? replaying, Recording? recording, string build)
    {
        _path = path;
        _replaying = replaying;
        _recording = recording;
        _build = build;
        if (replaying is not null)
            _replay = new InputReplay(replaying.Frames);
    }

    public static RecordSession ToRecord(string path, Recording header) => new(path, null, header, header.Build);

    public static RecordSession ToReplay(string path, Recording recording, string build) => new(path, recording, null, build);

    public bool Replaying => _replaying is not null;

    /// <summary>Frames a replay runs: exactly those recorded.</summary>
    public int? Frames => _replaying?.Frames.Count;

    /// <summary>The time of the next frame to step, during a replay.</summary>
    public float? NextDt => _replay?.NextDt;

    /// <summary>The source the world reads: the replay, or the live one passed through the recorder.</summary>
    public IInputSource Input(IInputSource? live)
    {
        if (_replay is not null)
            return _replay;
        return _recorderFor ??= new InputRecorder(live);
    }

    private InputRecorder? _recorderFor;

    /// <summary>The scene the run starts in, for the recording's start line.</summary>
    public void SceneIs(string scene)
    {
        if (_recording is not null)
            _recording.Scene = scene;
    }

    public void Attach(World world)
    {
        if (_recorderFor is not null)
            _recorderFor.Clock = world.Clock;
    }

    /// <summary>Called after every stepped frame, numbered from 1.</summary>
    public void AfterFrame(World world, int frame)
    {
        if (frame % Recording.CheckEvery == 0)
            _checks[frame] = StateDigest.Of(world);
    }

    /// <summary>Prints the digest and writes or judges the recording; the run's exit code.</summary>
    public int Finish(World world, TextWriter output, TextWriter errors)
    {
        var digest = StateDigest.Of(world);
        if (_recording is not null)
        {
            var frames = _recorderFor?.Frames ?? [];
            var done = new Recording
            {
                Build = _recording.Build, Seed = _recording.Seed, Scene = _recording.Scene, Step = _recording.Step, Platform = _recording.Platform,
                PseudoLanguage = _recording.PseudoLanguage, Window = _recording.Window, Prefs = _recording.Prefs, Overrides = _recording.Overrides,
                Frames = [.. frames], Checks = _checks, Digest = digest,
            };
            try
            {
                var full = Path.GetFullPath(_path);
                File.WriteAllText(full + ".tmp", done.ToText());
                File.Move(full + ".tmp", full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Ostravel: the recording cannot be written to {_path}: {e.Message}");
                output.WriteLine($"state digest: {digest}");
                return 1;
            }
            output.WriteLine($"Recorded {frames.Count} frames to {_path}.");
            output.WriteLine($"state digest: {digest}");
            return 0;
        }

        var recorded = _replaying!;
        int code = 0;
        if (_replay!.Played < recorded.Frames.Count)
        {
            errors.WriteLine($"Ostravel: the replay stopped after {_replay.Played} of {recorded.Frames.Count} recorded frames.");
            code = 1;
        }
        else if (digest != recorded.Digest)
        {
            var left = recorded.Checks.FirstOrDefault(c => _checks.TryGetValue(c.Key, out var mine) && mine != c.Value);
            var where = left.Value is null ? "after its last check" : $"by frame {left.Key}";
            errors.WriteLine(recorded.Build != _build
                ? $"Ostravel: the replay does not match the recording: it was made by another build or other content ({recorded.Build}, this one is {_build}); it left the recording {where}, and ends in state {digest} instead of {recorded.Digest}. Record it again with this build."
                : $"Ostravel: the replay does not match the recording: it left it {where} and ends in state {digest} instead of {recorded.Digest}.");
            code = 1;
        }
        else
        {
            output.WriteLine($"Replayed {recorded.Frames.Count} frames of {_path}: the same end as the recording.");
        }
        output.WriteLine($"state digest: {digest}");
        return code;
    }

    /// <summary>A fresh data folder for a replay, holding the recording's preference entries and nothing else.</summary>
    public static string ReplayDataFolder(Recording recording, IDebugLog log)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ostravel-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var prefs = new FilePreferenceStore(Path.Combine(dir, DataFolders.PreferencesFileName), log);
        foreach (var (key, text, number) in recording.Prefs)
        {
            if (text is null)
                prefs.SetInt(key, number);
            else
                prefs.SetString(key, text);
        }
        prefs.Flush();
        return dir;
    }
}
