namespace Ostravel.Tests;

public class ContentReferenceTests
{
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
            Assert.True(File.ReadAllText(committed) == text, $"docs/{name} is out of date: run dotnet run --project src/Ostravel -- describe, and commit it");
        }
    }

    [Fact]
    public void The_reference_names_every_behaviour_its_settings_and_the_dictionary_texts_among_them()
    {
        var types = GameLauncher.BehaviourTypes();
        var library = Engine.Content.ContentLoader.Load(Path.Combine(ContentFolder.Checkout()!, "content"), types);
        var markdown = ContentReference.Make(types, library).Single(f => f.Name == ContentReference.MarkdownFile).Text;
        Assert.All(types.Types, t => Assert.Contains($"#### {t.Name}\n", markdown));
        Assert.Contains("| `thought` | text | \"\" |  | dictionary |", markdown);
        Assert.Contains("| `timer` | number | 4 |  |  |", markdown);
        Assert.Contains("| `fontSize` | number |", markdown);
        Assert.Contains("a font size from 1 to 1000", markdown);
        Assert.Contains("| a12 | a12 | zone in a11 | scene TheEnd (timer) |", markdown);
    }
}
