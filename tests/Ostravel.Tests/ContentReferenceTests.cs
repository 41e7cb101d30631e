/*
 * Holds the committed content reference in docs, the generated markdown and the generated schema
 * to the content in the checkout. Each test finds the checkout, loads its content folder with the
 * launcher's behaviour types and passes both to ContentReference.Make, which gives name and text
 * pairs. The tests then compare those texts with the committed files, look for known rows, or
 * evaluate the content's JSON files against the schema. They read the checkout and not the copy
 * beside the test assembly, because docs is found there.
 */
using System.Text.Json;
using Json.Schema;

namespace Ostravel.Tests;

public class ContentReferenceTests
{
    /// <summary>
    /// A change to a behaviour type or to the content that alters the generated text fails here
    /// until describe is run again and its output committed.
    /// </summary>
    [Fact]
    public void The_committed_content_reference_is_what_describe_writes_now()
    {
        var checkout = ContentFolder.Checkout();
        Assert.True(checkout is not null, "the tests run from a checkout");
        var types = GameLauncher.BehaviourTypes();
        var library = Engine.Content.ContentLoader.Load(Path.Combine(checkout, "content"), types);
        foreach (var (name, text) in ContentReference.Make(types, library))
        {
            var committed = Path.Combine(checkout, "docs", name);
            Assert.True(File.Exists(committed), $"docs/{name} is missing: run dotnet run --project src/Ostravel -- describe");
            // The whole text is compared exactly, so a difference in line endings or a final
            // newline also counts as out of date.
            Assert.True(File.ReadAllText(committed) == text, $"docs/{name} is out of date: run dotnet run --project src/Ostravel -- describe, and commit it");
        }
    }

    [Fact]
    public void The_reference_names_every_behaviour_its_settings_and_the_dictionary_texts_among_them()
    {
        var types = GameLauncher.BehaviourTypes();
        var library = Engine.Content.ContentLoader.Load(Path.Combine(ContentFolder.Checkout()!, "content"), types);
        var markdown = ContentReference.Make(types, library).Single(f => f.Name == ContentReference.MarkdownFile).Text;
        // The line break after the name makes the heading match whole: a heading that only begins
        // with the same name does not count.
        Assert.All(types.Types, t => Assert.Contains($"#### {t.Name}\n", markdown));
        Assert.Contains("| `thought` | text | \"\" |  | dictionary |", markdown);
        Assert.Contains("| `timer` | number | 4 |  |  |", markdown);
        Assert.Contains("| `fontSize` | number |", markdown);
        Assert.Contains("a font size from 1 to 1000", markdown);
        // This row depends on the shipped story: a12 is entered by a zone in a11 and leaves for
        // TheEnd by a timer. Changing that step in the content means changing this text.
        Assert.Contains("| a12 | a12 | zone in a11 | scene TheEnd (timer) |", markdown);
    }

    [Fact]
    public void Every_shipped_scene_and_template_matches_the_schema_and_a_misspelt_setting_does_not()
    {
        var checkout = ContentFolder.Checkout()!;
        var types = GameLauncher.BehaviourTypes();
        var library = Engine.Content.ContentLoader.Load(Path.Combine(checkout, "content"), types);
        var schemaText = ContentReference.Make(types, library).Single(f => f.Name == ContentReference.SchemaFile).Text;
        var schema = JsonSchema.FromText(schemaText);
        // The content files may hold comments and trailing commas, which JsonDocument refuses by
        // default.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var folders = new[] { "scenes", "resources", "templates" };
        int checkedFiles = 0;
        foreach (var file in folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(checkout, "content", f), "*.json")))
        {
            if (Path.GetFileName(file) == "order.json")
                continue;
            using var document = JsonDocument.Parse(File.ReadAllText(file), options);
            // The list format gives the failures as flat details, from which the message below
            // takes the first five that carry errors.
            var result = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            Assert.True(result.IsValid, $"{Path.GetRelativePath(checkout, file)} does not match the schema: " +
                string.Join("; ", (result.Details ?? []).Where(d => d.Errors is { Count: > 0 }).Take(5).Select(d => $"{d.InstanceLocation}: {string.Join(", ", d.Errors!.Values)}")));
            checkedFiles++;
        }
        // Without a lower bound, folders that had lost their files would pass with nothing
        // checked.
        Assert.True(checkedFiles > 40, $"only {checkedFiles} files");

        // The setting lacks an i, "nextacton". The schema has to refuse a name it does not know,
        // or a typing slip in content would pass unseen.
        using var misspelt = JsonDocument.Parse("""{ "objects": [ { "name": "T", "behaviours": [ { "type": "ChangeActionByTimer", "nextacton": "a2" } ] } ] }""");
        Assert.False(schema.Evaluate(misspelt.RootElement).IsValid);
    }
}
