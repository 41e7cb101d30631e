/*
 * Turns a run into lines of JSON text and back again, and makes the short hash that tells one
 * build from another. ToText writes the head line, one line a frame through FrameJson, and the end
 * line; Read goes the same way in reverse, with Frame for each frame line. The two directions
 * share only the short property names, so a name or default changed on one side has to change on
 * the other. Read throws inside itself for anything malformed and turns it into one message, so
 * its caller sees either a complete recording or null.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostravel.Engine;

namespace Ostravel;

/// <summary>
/// A recorded run, one JSON object a line: first what the run started from (the build, the seed, the scene and
/// step, the preference entries and the one-run values in force), then every frame's time and input, then the
/// state digests the run passed every <see cref="CheckEvery"/> frames and at its end.
/// </summary>
public sealed class Recording
{
    /// <summary>
    /// Read accepts exactly this number, so raising it turns away each recording written before.
    /// </summary>
    public const int Format = 1;
    public const int CheckEvery = 60;

    public string Build { get; init; } = "";
    public int Seed { get; init; }
    public string Scene { get; set; } = "";
    public string? Step { get; init; }
    public string Platform { get; init; } = "desktop";
    public bool PseudoLanguage { get; init; }
    public bool Window { get; init; }
    /// <summary>
    /// A null Text means the entry's value is Number; otherwise Text is the value and Read leaves
    /// Number at 0.
    /// </summary>
    public IReadOnlyList<(string Key, string? Text, int Number)> Prefs { get; init; } = [];
    public IReadOnlyList<KeyValuePair<string, string>> Overrides { get; init; } = [];
    public List<InputFrame> Frames { get; init; } = [];
    /// <summary>Frame number (from 1) to the digest after it.</summary>
    public SortedDictionary<int, string> Checks { get; init; } = [];
    public string Digest { get; set; } = "";

    /// <summary>What the code and content of this build are: a recording replays to its result only on the same.</summary>
    public static string BuildOf(string contentDir)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The compiler stamps a module version id into each assembly, so changed code changes the
        // hash even when the content is the same.
        foreach (var type in new[] { typeof(World), typeof(Game.Scripts.StateDigest), typeof(Desktop.DesktopHost) })
            hash.AppendData(type.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        // EnumerateFiles promises no order; without the sort, the same content could hash
        // differently from one folder to another.
        foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The name is hashed too, so a renamed file counts as a change. It is relative to the
            // content folder, so where that folder lies does not matter.
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(contentDir, file).Replace('\\', '/') + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        // Sixteen hex digits keep the first 8 of the hash's 32 bytes.
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    public string ToText()
    {
        var s = new StringBuilder();
        // A preference becomes a pair whose second value keeps its JSON kind, which is how Read
        // tells the two apart: ("a", null, 5) becomes ["a",5], while ("a", "5", 0) becomes
        // ["a","5"].
        var head = new JsonObject
        {
            ["ostravel-recording"] = Format,
            ["build"] = Build,
            ["seed"] = Seed,
            ["scene"] = Scene,
            ["step"] = Step,
            ["platform"] = Platform,
            ["pseudo"] = PseudoLanguage,
            ["window"] = Window,
            ["prefs"] = new JsonArray([.. Prefs.Select(p => (JsonNode)new JsonArray(p.Key, p.Text is null ? JsonValue.Create(p.Number) : JsonValue.Create(p.Text)))]),
            ["set"] = new JsonArray([.. Overrides.Select(o => (JsonNode)new JsonArray(o.Key, o.Value))]),
        };
        // ToJsonString does not indent and escapes line breaks inside strings, so a pasted text of
        // several lines still takes one line here.
        s.Append(head.ToJsonString()).Append('\n');
        foreach (var f in Frames)
            s.Append(FrameJson(f).ToJsonString()).Append('\n');
        // The frame count lets Read notice lost or added frame lines. JSON names are text, so the
        // check frames are written as invariant digits and parsed back as such.
        var end = new JsonObject { ["end"] = Frames.Count, ["digest"] = Digest, ["checks"] = new JsonObject([.. Checks.Select(c => KeyValuePair.Create(c.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), (JsonNode?)c.Value))]) };
        s.Append(end.ToJsonString()).Append('\n');
        return s.ToString();
    }

    /// <summary>The recording in <paramref name="path"/>, or null with what is wrong with it.</summary>
    public static Recording? Read(string path, out string error)
    {
        error = "";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the recording {path} cannot be read: {e.Message}";
            return null;
        }
        int n = 0;
        try
        {
            if (lines.Length < 2)
                throw new FormatException("it is not a recording: it has no start and end lines");
            var head = JsonNode.Parse(lines[0])!.AsObject();
            if (head["ostravel-recording"]?.GetValue<int>() is not { } format)
                throw new FormatException("it is not a recording (its first line names no \"ostravel-recording\")");
            if (format != Format)
                throw new FormatException($"it is a recording of format {format}; this build reads format {Format}");
            // Seed, scene and prefs must be present: a missing one throws a
            // NullReferenceException, which the catch below reports. The other values fall back to
            // a default.
            var recording = new Recording
            {
                Build = head["build"]?.GetValue<string>() ?? "",
                Seed = head["seed"]!.GetValue<int>(),
                Scene = head["scene"]!.GetValue<string>(),
                Step = head["step"]?.GetValue<string>(),
                Platform = head["platform"]?.GetValue<string>() ?? "desktop",
                PseudoLanguage = head["pseudo"]?.GetValue<bool>() ?? false,
                Window = head["window"]?.GetValue<bool>() ?? false,
                Prefs = [.. head["prefs"]!.AsArray().Select(p => p!.AsArray() is var a && a[1]!.GetValueKind() == JsonValueKind.Number
                    ? (a[0]!.GetValue<string>(), (string?)null, a[1]!.GetValue<int>())
                    : (a[0]!.GetValue<string>(), a[1]!.GetValue<string>(), 0))],
                Overrides = [.. (head["set"]?.AsArray() ?? []).Select(o => KeyValuePair.Create(o![0]!.GetValue<string>(), o[1]!.GetValue<string>()))],
            };
            for (n = 1; n < lines.Length; n++)
            {
                if (lines[n].Length == 0)
                    continue;
                var line = JsonNode.Parse(lines[n])!.AsObject();
                // FrameJson writes no "end", so the name alone marks the last line. An end of 0
                // counts as well, because the test is for a present node, not for its value. Lines
                // after it are not read.
                if (line["end"] is { } end)
                {
                    if (end.GetValue<int>() != recording.Frames.Count)
                        throw new FormatException($"its end says {end.GetValue<int>()} frames, but it holds {recording.Frames.Count}");
                    recording.Digest = line["digest"]!.GetValue<string>();
                    foreach (var (frame, digest) in line["checks"]?.AsObject() ?? [])
                        recording.Checks[int.Parse(frame, System.Globalization.CultureInfo.InvariantCulture)] = digest!.GetValue<string>();
                    return recording;
                }
                recording.Frames.Add(Frame(line));
            }
            // Reached only when no line held an end, so a file cut short between two frames is
            // refused rather than taken as a shorter run.
            throw new FormatException("it ends before its end line: the recording run did not finish");
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or NullReferenceException or KeyNotFoundException or ArgumentException)
        {
            error = $"{path}{(n > 0 ? $": line {n + 1}" : "")}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Only the frame time is always written; anything at its default is left out to keep idle
    /// frames short, and Frame puts the same default back. An idle frame at 60 a second is just
    /// {"dt":0.016666668}.
    /// </summary>
    private static JsonObject FrameJson(InputFrame f)
    {
        var o = new JsonObject { ["dt"] = f.Dt };
        if (f.Held.Count > 0)
            o["k"] = Names(f.Held);
        if (f.Pressed.Count > 0)
            o["p"] = Names(f.Pressed);
        if (f.MouseHeld.Count > 0)
            o["b"] = new JsonArray([.. f.MouseHeld.Select(b => (JsonNode)b)]);
        if (f.MousePressed.Count > 0)
            o["bp"] = new JsonArray([.. f.MousePressed.Select(b => (JsonNode)b)]);
        if (f.MousePosition != Vector2.Zero)
            o["m"] = new JsonArray(f.MousePosition.X, f.MousePosition.Y);
        if (f.MouseDelta != Vector2.Zero)
            o["md"] = new JsonArray(f.MouseDelta.X, f.MouseDelta.Y);
        if (f.Scroll != 0)
            o["s"] = f.Scroll;
        if (f.Touches.Count > 0)
            o["t"] = new JsonArray([.. f.Touches.Select(t => (JsonNode)new JsonArray(t.Id, t.Position.X, t.Position.Y, t.Phase.ToString()))]);
        if (f.Typed.Length > 0)
            o["ty"] = f.Typed;
        // Tested for null, not for length: an empty paste is written and reads back as empty,
        // distinct from no paste.
        if (f.Pasted is not null)
            o["pa"] = f.Pasted;
        if (f.Unfocused)
            o["uf"] = true;
        return o;

        // Keys go by name, so renumbering the enum keeps old recordings readable, while renaming a
        // member makes Enum.Parse fail on them.
        static JsonArray Names(List<Key> keys) => new([.. keys.Select(k => (JsonNode)k.ToString())]);
    }

    private static InputFrame Frame(JsonObject o)
    {
        // A name that FrameJson left out gives a null node, which fails the pattern and yields the
        // default; the two helpers below work the same way.
        static Vector2 V(JsonNode? n) => n is JsonArray a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : Vector2.Zero;
        static List<Key> Keys(JsonNode? n) => n is JsonArray a ? [.. a.Select(k => Enum.Parse<Key>(k!.GetValue<string>()))] : [];
        static List<int> Ints(JsonNode? n) => n is JsonArray a ? [.. a.Select(k => k!.GetValue<int>())] : [];
        var frame = new InputFrame
        {
            Dt = o["dt"]!.GetValue<float>(),
            Held = Keys(o["k"]),
            Pressed = Keys(o["p"]),
            MouseHeld = Ints(o["b"]),
            MousePressed = Ints(o["bp"]),
            MousePosition = V(o["m"]),
            MouseDelta = V(o["md"]),
            Scroll = o["s"]?.GetValue<float>() ?? 0,
            Typed = o["ty"]?.GetValue<string>() ?? "",
            Pasted = o["pa"]?.GetValue<string>(),
            Unfocused = o["uf"]?.GetValue<bool>() ?? false,
        };
        if (o["t"] is JsonArray touches)
        {
            foreach (var t in touches)
            {
                var a = t!.AsArray();
                // The positions match FrameJson's array: id, x, y, phase name. An unknown phase
                // throws an ArgumentException, which Read reports with its line.
                frame.Touches.Add(new Touch(a[0]!.GetValue<int>(), new Vector2(a[1]!.GetValue<float>(), a[2]!.GetValue<float>()), Enum.Parse<TouchPhase>(a[3]!.GetValue<string>())));
            }
        }
        return frame;
    }
}
