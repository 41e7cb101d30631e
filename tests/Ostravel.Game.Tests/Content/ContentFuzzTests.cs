/*
 * Damages one randomly chosen content file per round in a temporary copy of the content folder,
 * then runs the loader's check on that copy. If the check reports faults, the round only verifies
 * that they name files under content/; if it reports none, the copy must load, open a scene and
 * run 20 frames. Mutate picks the damage and describes it, and that text goes into the failure
 * message. The final assertion requires both outcomes to be common, so the test cannot pass by
 * exercising only one.
 */
using System.Text;
using System.Text.RegularExpressions;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Content;

/// <summary>Random damage to the real content must end in a named fault or a world that runs, never in an exception.</summary>
[Trait("Kind", "slow")]
[Collection(GameStaticsCollection.Name)]
public sealed partial class ContentFuzzTests
{
    /// <summary>
    /// Chosen for the edges of parsing: 1e309 is beyond a double, 1e39 fits a double but not a
    /// float, 99999999999 is beyond a 32-bit integer, and the rest change the sign or the JSON
    /// type.
    /// </summary>
    private static readonly string[] Replacements = ["1e309", "-1e309", "1e39", "-5", "0", "-0.0001", "\"x\"", "null", "[]", "{}", "true", "[1, 2]", "99999999999"];
    private static readonly string[] Inserts = ["{", "}", "[", "]", ",", ":", "\"", "-", "e", "0"];

    /// <summary>
    /// Matches on raw text, so digits inside a quoted name count as numbers too.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"""(name|type|tag|speed|size|position|heights)"": ")]
    private static partial Regex MemberToken();

    [Fact]
    public void Mutated_content_gives_a_clear_fault_or_loads_and_runs()
    {
        // Directory listing order is not guaranteed, so the ordinal sort is what lets an index
        // drawn from the fixed seed mean the same file on each run.
        var files = new[] { "scenes", "resources", "templates" }
            .SelectMany(d => Directory.GetFiles(Path.Combine(GameContent.Folder, d), "*.json"))
            .Where(f => Path.GetFileName(f) != "order.json")
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
        var random = new Random(20261224);
        var types = GameContent.Types();
        int faulty = 0, clean = 0;
        for (int round = 0; round < 120; round++)
        {
            var victim = files[random.Next(files.Length)];
            var bytes = Mutate(File.ReadAllBytes(victim), random, out var how);
            var where = $"round {round}: {Path.GetRelativePath(GameContent.Folder, victim)} {how}";
            // A new Guid per round keeps a copy from mixing with another round's files.
            var root = Path.Combine(Path.GetTempPath(), "ostravel-fuzz-" + Guid.NewGuid().ToString("N"));
            try
            {
                CopyFolder(GameContent.Folder, root);
                File.WriteAllBytes(Path.Combine(root, Path.GetRelativePath(GameContent.Folder, victim)), bytes);
                var faults = ContentLoader.Check(root, types);
                if (faults.Count > 0)
                {
                    faulty++;
                    Assert.All(faults, f => Assert.StartsWith("content/", f.File));
                    // The finally block still runs on this path and deletes the copy.
                    continue;
                }
                clean++;
                // A clean check is a promise: from here on any exception fails the test.
                var library = ContentLoader.Load(root, types);
                using var host = new GameHost(library);
                // A damaged scene is opened itself, since otherwise its damage would not be run;
                // for a resource or template the scene named Scene is used.
                var scene = Path.GetDirectoryName(victim)!.EndsWith("scenes", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(victim) : "Scene";
                Assert.True(host.World.Scenes.LoadNow(scene), where);
                host.Run(20);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Assertion failures pass the filter above untouched; anything else is reported
                // with the round, file and damage needed to repeat it.
                Assert.Fail($"{where}: {e}");
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }
        // Both outcomes were exercised.
        Assert.True(faulty > 10 && clean > 10, $"{faulty} faulty, {clean} clean");
    }

    /// <summary>
    /// Needs a non-empty file. Each branch sets how before returning, and the number and member
    /// branches fall to the default when the text has no match.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random, out string how)
    {
        var text = Encoding.UTF8.GetString(original);
        switch (random.Next(5))
        {
            // Two of the five draws land here, so numbers are damaged most often.
            case 0 or 1:
                var numbers = NumberToken().Matches(text);
                if (numbers.Count == 0)
                    goto default;
                var n = numbers[random.Next(numbers.Count)];
                var with = Replacements[random.Next(Replacements.Length)];
                how = $"number {n.Value} at {n.Index} -> {with}";
                return Encoding.UTF8.GetBytes(text[..n.Index] + with + text[(n.Index + n.Length)..]);
            case 2:
                var members = MemberToken().Matches(text);
                if (members.Count > 0)
                {
                    var m = members[random.Next(members.Count)];
                    how = $"member {m.Value} repeated at {m.Index}";
                    // Puts a second copy of the member in front with the value 1: "speed": 5
                    // becomes "speed": 1, "speed": 5.
                    return Encoding.UTF8.GetBytes(text[..m.Index] + m.Value + "1, " + text[m.Index..]);
                }
                goto default;
            case 3:
                int at = random.Next(original.Length);
                how = $"byte {at} -> 0xFF";
                // Works on the bytes, because 0xFF is not valid anywhere in UTF-8 and could not be
                // made by encoding text.
                var flipped = (byte[])original.Clone();
                flipped[at] = 0xFF;
                return flipped;
            default:
                int pos = random.Next(text.Length);
                var insert = Inserts[random.Next(Inserts.Length)];
                how = random.Next(2) == 0 ? $"char {pos} deleted" : $"\"{insert}\" inserted at {pos}";
                // The description decides the edit, so its wording must keep ending in "deleted"
                // for a removal only.
                return Encoding.UTF8.GetBytes(how.EndsWith("deleted", StringComparison.Ordinal) ? text.Remove(pos, 1) : text.Insert(pos, insert));
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
