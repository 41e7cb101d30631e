/*
 * Checks the English and Indonesian texts, the stored language choice, and the labels, buttons and
 * switchers that follow it. A host starts with the language object, which reads or creates the
 * "GameLanguage" preference and makes itself reachable through the static GameLanguage.gl. Labels
 * ask it for their text as frames run, while a switcher chooses its object once, at creation.
 * Tests that need a restart start a second host on the same preference store. The shared static is
 * the reason for the statics collection.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.GameLanguageChanger;

[Collection(GameStaticsCollection.Name)]
public sealed class DictionaryTests
{
    /// <summary>
    /// The language object goes first, so the dictionary exists before the objects passed in. The
    /// single step lets the labels take their text.
    /// </summary>
    private static GameHost Started(IPreferenceStore? prefs = null, params SceneObject[] more)
    {
        var host = new GameHost(prefs: prefs);
        host.Start("Intro", [LanguageObject(), .. more]);
        host.Step();
        return host;
    }

    [Fact]
    public void The_toolkit_has_68_distinct_keys_in_order_and_the_game_texts_add_to_them_without_replacing_any()
    {
        var library = GameContent.WithTexts(new ContentLibrary());
        var toolkit = library.FindTexts("dictionary")!.Entries;
        Assert.Equal(68, toolkit.Count);
        // Sample entries at the start, middle and end pin the order, so an entry inserted or moved
        // between them shows up here even if the count still fits.
        Assert.Equal("Explore the island and find a way to escape sea monsters.", toolkit[0].En);
        Assert.Equal("Ostravel", toolkit[1].En);
        Assert.Equal("Get into the helicopter...", toolkit[25].En);
        Assert.Equal("Yes, remove ads please", toolkit[67].En);
        Assert.Equal(68, toolkit.Select(e => e.En).Distinct(StringComparer.Ordinal).Count());
        Assert.All(toolkit, e => Assert.False(string.IsNullOrWhiteSpace(e.Id), e.En));

        var game = library.FindTexts("game")!.Entries;
        var own = game.Select(e => e.En).ToList();
        Assert.Equal(own.Count, own.Distinct(StringComparer.Ordinal).Count());
        // A game text with the same English wording as a toolkit text would give one key two
        // entries, so the two sets may not overlap.
        Assert.Empty(own.Intersect(toolkit.Select(e => e.En), StringComparer.Ordinal));
        Assert.All(game, e => Assert.False(string.IsNullOrWhiteSpace(e.Id), e.En));
    }

    /// <summary>
    /// Keys match by the whole string: "play" and "Play " differ from "Play" only in case or a
    /// trailing space, yet give "Untranslated" instead of "Mainkan". Two keys may share a value, as
    /// "Play" and "Play Now" do.
    /// </summary>
    [Theory]
    [InlineData("Ad has been watched. Try again after later...", "Iklan sudah ditonton. Coba lagi nanti....")]
    [InlineData("You don't have enough coins.", "Koin kamu tidak cukup.")]
    [InlineData("Remove Ads", "Hapus Iklan")]
    [InlineData("Ads removed.", "Iklan telah dihapus.")]
    [InlineData("Pay with 5000 Yalvo Coins to remove ads. You can watch a video ad to get some coins by clicking a button on bottom right corner.",
        "Hapus iklan dengan membayar 5000 Koin Yalvo. Kamu bisa nonton iklan untuk dapatkan beberapa koin dengan mengklik tombol di kanan bawah.")]
    [InlineData("Watch Ad to get 100 Coins", "Tonton Iklan Untuk 100 Koin")]
    [InlineData("Watch Another Ad, get 150 Coins!", "Tonton iklan lagi untuk 150 Koin")]
    [InlineData("You Died...", "Kamu Tewas...")]
    [InlineData("You Died", "Kamu Mati")]
    [InlineData("Play", "Mainkan")]
    [InlineData("Play Now", "Mainkan")]
    [InlineData("Default Text", "Untranslated")]
    [InlineData("play", "Untranslated")]
    [InlineData("Play ", "Untranslated")]
    public void Indonesian_lookups_are_exact(string english, string indonesian)
    {
        Started();
        var gl = GameLanguage.gl!;
        gl.Setlanguage("id");
        Assert.Equal(indonesian, gl.Say(english));
        gl.Setlanguage("en");
        // In English the very string passed in comes back, so a text without an entry is still
        // shown as written.
        Assert.Same(english, gl.Say(english));
    }

    [Fact]
    public void First_run_stores_en_at_once_and_labels_show_their_own_text()
    {
        var host = Started(null, SayLabel("Known", "Play"), SayLabel("Unknown", "Default Text"));
        // Nothing has called Setlanguage here; starting up alone must write the default to the
        // store.
        Assert.Equal("en", host.Prefs.GetString("GameLanguage"));
        Assert.Equal("en", GameLanguage.gl!.currentLanguage);
        Assert.True(host.Log.Contains("Current language: en"));
        Assert.Equal("Play", host.Live("Known").LabelText());
        Assert.Equal("Default Text", host.Live("Unknown").LabelText());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Switching_to_id_changes_every_live_label_on_the_next_frame_and_a_restart_keeps_it()
    {
        var prefs = new MemoryPreferenceStore();
        var host = Started(prefs, SayLabel("Play", "Play"), SayLabel("Died", "You Died"), SayLabel("Other", "Default Text"),
            Obj("Buttons").With<GameLanguageButtons>());
        host.Live("Buttons").GetBehaviour<GameLanguageButtons>()!.SetLang("id");
        // The choice is made but no frame has run, so the label still shows the old text. It
        // changes in the step that follows.
        Assert.Equal("Play", host.Live("Play").LabelText());
        host.Step();
        Assert.Equal(["Mainkan", "Kamu Mati", "Untranslated"], new[] { "Play", "Died", "Other" }.Select(n => host.Live(n).LabelText()));
        Assert.Equal("id", prefs.GetString("GameLanguage"));

        // The next run reads "id" in its creation step, before the first label is drawn.
        var next = Started(prefs, SayLabel("Play", "Play"));
        Assert.Equal("Mainkan", next.Live("Play").LabelText());
        Assert.True(next.Log.Contains("Current language: id"));
    }

    [Fact]
    public void An_unknown_code_is_stored_as_given_and_gives_English_from_Say_and_Indonesian_from_SayIdEn()
    {
        var host = Started(null, SayLabel("Play", "Play"), Obj("Buttons").With<GameLanguageButtons>());
        // "ID" equals neither "id" nor "en", which brings out the two different fallbacks: Say
        // gives the English text and SayIdEn the Indonesian one.
        host.Live("Buttons").GetBehaviour<GameLanguageButtons>()!.SetLang("ID");
        host.Step();
        var gl = GameLanguage.gl!;
        Assert.Equal("ID", host.Prefs.GetString("GameLanguage"));
        Assert.Equal("Play", host.Live("Play").LabelText());
        Assert.Equal("Halo", gl.SayIdEn("Halo", "Hello"));
        gl.Setlanguage("en");
        Assert.Equal("Hello", gl.SayIdEn("Halo", "Hello"));
    }

    [Fact]
    public void Switcher_shows_the_object_of_the_language_at_its_creation_and_keeps_it_until_made_again()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("GameLanguage", "id");
        // Builds new objects on each call because both scenes need their own set. The English
        // object starts active and the Indonesian one inactive, so a stored "id" only passes if
        // the switcher flips both.
        SceneObject Switched()
        {
            var id = Obj("Id", active: false);
            var en = Obj("En");
            return Obj("Flags", children: [id, en]).With<Switcher>(s => { s.idel = id; s.enel = en; });
        }
        var host = new GameHost(prefs: prefs);
        host.Content.AddScene("Menu", Switched());
        host.Start("Intro", LanguageObject(), Switched());
        host.Step();
        Assert.Equal((true, false), (host.Live("Flags/Id").ActiveSelf, host.Live("Flags/En").ActiveSelf));

        // "ID" counts as not Indonesian, yet the existing switcher keeps showing the Indonesian
        // object for three more frames. Only the switcher made by loading the next scene turns to
        // English.
        GameLanguage.gl!.Setlanguage("ID");
        host.Run(3);
        Assert.Equal((true, false), (host.Live("Flags/Id").ActiveSelf, host.Live("Flags/En").ActiveSelf));

        host.World.Scenes.LoadScene("Menu");
        host.Step();
        Assert.Equal((false, true), (host.Live("Flags/Id").ActiveSelf, host.Live("Flags/En").ActiveSelf));
    }

    [Fact]
    public void A_Switcher_created_before_the_dictionary_in_the_first_scene_follows_the_stored_language()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("GameLanguage", "id");
        var id = Obj("Id", active: false);
        var en = Obj("En");
        var host = new GameHost(prefs: prefs);
        // The switcher is listed ahead of the language object on purpose: it must still follow the
        // stored "id" when its turn to be created comes first.
        host.Start("Intro", Obj("Flags", children: [id, en]).With<Switcher>(s => { s.idel = id; s.enel = en; }), LanguageObject());
        host.Step();
        Assert.Equal((true, false), (host.Live("Flags/Id").ActiveSelf, host.Live("Flags/En").ActiveSelf));
    }

    [Fact]
    public void Labels_made_before_the_dictionary_or_without_one_show_English_and_nothing_fails()
    {
        var host = new GameHost();
        // No language object exists, and the switcher's two references are left unset. Both must
        // be tolerated without an error in the log.
        host.Start("Lonely", SayLabel("Play", "Play"), Obj("Switch", children: [Obj("Id"), Obj("En")]).With<Switcher>(), Obj("Diag").With<Test>());
        host.Run(2);
        Assert.Equal("Play", host.Live("Play").LabelText());
        Assert.Empty(host.Errors);
        Assert.True(host.Log.Contains("Some word."));
    }

    [Fact]
    public void The_dictionary_reference_ends_with_its_object_and_a_later_one_replaces_it()
    {
        var host = Started();
        var first = GameLanguage.gl!;
        host.World.Destroy(first.Object);
        // The static is checked after a step, once the destruction has been carried out.
        host.Step();
        Assert.Null(GameLanguage.gl);

        host.World.CreateObject("Again").AddBehaviour<GameLanguage>();
        host.Step();
        Assert.NotSame(first, GameLanguage.gl);
        // Needed beside the check above, which a null reference would also pass.
        Assert.NotNull(GameLanguage.gl);
    }
}
