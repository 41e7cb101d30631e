using System.Numerics;
using Ostravel.AdNetworks;
using Ostravel.Desktop.UI;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel;

/// <summary>
/// check-layout: plays every scene headless and looks at each screen it can show, in both languages, at the
/// window sizes players use and in phone mode: the scene as it starts, and every modal panel one of its
/// buttons opens (and the panels those open). Text is measured in the window's own font. Each fault is named
/// with its scene, the panel open, the language, the size and the object's path.
/// </summary>
internal static class LayoutCheckCommand
{
    private static readonly (int Width, int Height)[] DesktopSizes = [(800, 450), (1280, 720), (1920, 1080)];
    private static readonly (int Width, int Height) PhoneSize = (1170, 540);
    private static readonly string[] Languages = ["en", "id"];

    // Buttons whose click leaves the scene or the game; what they lead to is checked as its own scene.
    private static readonly HashSet<string> Leaving = new(StringComparer.Ordinal)
    {
        "StartGame", "Ss", "OpenScene", "MainMenu", "Quit", "QuitGame", "OpenUrl", "OpenURL", "OpenLink", "AdClick", "ReplayLastAction",
    };

    private const float FrameTime = 1f / 60f;

    public static int Run(string contentDir, BehaviourRegistry types, TextWriter output, TextWriter errors, IReadOnlyList<KeyValuePair<string, string>>? overrides = null)
    {
        if (LoadedContent.ForCommand(contentDir, types, errors, "the layout was not checked") is not { } library)
            return 1;
        var text = FontMetrics.Load();
        var faults = new List<string>();
        int screens = 0;
        var dataRoot = Path.Combine(Path.GetTempPath(), "ostravel-layout-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var scene in library.SceneNames)
            {
                foreach (bool phone in new[] { false, true })
                {
                    foreach (var language in Languages)
                        screens += CheckScene(library, scene, phone, language, text, Path.Combine(dataRoot, $"{scene}-{language}-{phone}"), faults, overrides ?? []);
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataRoot, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        foreach (var f in faults)
            errors.WriteLine(f);
        if (faults.Count > 0)
        {
            errors.WriteLine($"{faults.Count} layout fault(s) on {screens} screens of {contentDir}.");
            return 1;
        }
        output.WriteLine($"Layout in {contentDir} is sound: {screens} screens of {library.SceneNames.Count} scenes, in {Languages.Length} languages, at {DesktopSizes.Length} window sizes and in phone mode.");
        return 0;
    }

    private static int CheckScene(ContentLibrary library, string scene, bool phone, string language, ITextMeasurer text, string dataDir, List<string> faults,
        IReadOnlyList<KeyValuePair<string, string>> overrides)
    {
        Directory.CreateDirectory(dataDir);
        var log = new CapturingLog();
        var prefs = new FilePreferenceStore(Path.Combine(dataDir, DataFolders.PreferencesFileName), log);
        prefs.SetString("GameLanguage", language);
        using var web = new HttpWebClient(log);
        using var world = new World(new WorldServices
        {
            Content = library,
            // the player's settings given on the command line (a text size, say) hold for every screen
            Prefs = overrides.Count > 0 ? new OverriddenPreferenceStore(prefs, overrides) : prefs,
            Web = web,
            Log = log,
            Random = new SeededRandom(1),
            App = new CheckApp(phone ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer),
            ServicesUrl = "",
            Input = null,
        });
        StandInAdNetworks.Install(world, AdSettings.Default);
        var ui = UISystem.For(world);
        ui.Text = text;
        var sizes = phone ? [PhoneSize] : DesktopSizes;
        ui.ScreenSize = new Vector2(sizes[0].Width, sizes[0].Height);
        if (!Start(world, scene))
        {
            faults.Add($"{scene}: the scene does not load");
            return 0;
        }
        int screens = Look(world, scene, "", phone, language, sizes, faults);

        // A story scene shows another screen at each step: each story action in turn, as a checkpoint brings it.
        // Each step begins from the scene as it starts: a step may hide parts of the screen (the ending hides
        // the key hints once aboard), and the next step would then be looked at without them.
        if (world.Index.WithTag("Action").Count > 0)
        {
            foreach (var step in library.Templates.Where(t => t.Root.Tag == "Action").OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                if (!Start(world, scene))
                    break;
                foreach (var live in world.Index.WithTag("Action").ToArray())
                    world.Destroy(live);
                world.Instantiate(step);
                world.RunFor(1.5f, FrameTime);
                if (world.Scenes.ActiveSceneName != scene)
                {
                    Start(world, scene);
                    continue;
                }
                screens += Look(world, scene, $" at story step {step.Name}", phone, language, sizes, faults);
            }
            Start(world, scene);
        }

        // Every panel a button opens, and the panels opened from it.
        foreach (var path in Buttons(world))
        {
            if (Open(world, scene, path) is not { } first)
                continue;
            screens += Look(world, scene, $" with {first.Object.Path} open", phone, language, sizes, faults);
            foreach (var inner in Buttons(world, first.Object))
            {
                // A button inside that closed it (its Close) opens it again for the next one.
                if (!IsOpen(first))
                {
                    if (Open(world, scene, path) is not { } again)
                        break;
                    first = again;
                }
                if (Open(world, scene, inner) is not { } second || second == first)
                    continue;
                screens += Look(world, scene, $" with {first.Object.Path} and {second.Object.Path} open", phone, language, sizes, faults);
                Close(world, second);
            }
            if (!Close(world, first))
                Start(world, scene);
        }
        prefs.Flush();
        return screens;
    }

    private static bool Start(World world, string scene)
    {
        if (!world.Scenes.LoadNow(scene))
            return false;
        world.RunFor(2.5f, FrameTime);
        return world.Scenes.ActiveSceneName == scene || world.Scenes.LoadNow(scene);
    }

    private static int Look(World world, string scene, string state, bool phone, string language, (int Width, int Height)[] sizes, List<string> faults)
    {
        var ui = UISystem.For(world);
        var first = ui.ScreenSize;
        foreach (var (w, h) in sizes)
        {
            ui.ScreenSize = new Vector2(w, h);
            ui.Layout();
            foreach (var fault in LayoutCheck.Run(ui))
                faults.Add($"{scene}{state} [{language}, {w}×{h}{(phone ? " phone" : "")}]: {fault}");
        }
        ui.ScreenSize = first;
        ui.Layout();
        return sizes.Length;
    }

    // The paths of the buttons the pointer reaches now (under a modal panel: its own), that stay in the scene.
    private static List<string> Buttons(World world, SceneObject? within = null)
    {
        var ui = UISystem.For(world);
        ui.Layout();
        var paths = new List<string>();
        foreach (var n in ui.Nodes)
        {
            if (n.Object.GetBehaviour<Button>() is not { interactable: true } b || b.onClick.Count == 0)
                continue;
            if (within is not null && !Below(n.Object, within))
                continue;
            if (ui.HitTest(n.Rect.Center) is not { } hit || !Below(hit, n.Object))
                continue;
            if (b.onClick.Any(c => Leaving.Contains(c.operation)))
                continue;
            paths.Add(n.Object.Path);
        }
        return paths;
    }

    // Clicks the button at path; the modal panel it opened, if one did.
    private static ModalPanel? Open(World world, string scene, string path)
    {
        var ui = UISystem.For(world);
        var before = ui.TopModal;
        if (Find(world, path)?.GetBehaviour<Button>() is not { } button)
            return null;
        button.Click();
        world.Run(3, FrameTime);
        if (world.Scenes.ActiveSceneName != scene)
        {
            Start(world, scene);
            return null;
        }
        return ui.TopModal is { } top && top != before && top.Object.ActiveInHierarchy ? top : null;
    }

    private static bool IsOpen(ModalPanel panel) => !panel.Object.IsDestroyed && !panel.Object.IsDestroyPending && panel.Object.ActiveInHierarchy;

    private static bool Close(World world, ModalPanel panel)
    {
        if (!IsOpen(panel))
            return true;
        panel.Close();
        world.Run(3, FrameTime);
        return !UISystem.For(world).OpenModals.Contains(panel);
    }

    private static SceneObject? Find(World world, string path) =>
        world.Scenes.ActiveScene.FindByPath(path) ?? world.Scenes.PersistentScene.FindByPath(path);

    private static bool Below(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    // Links are not opened while the screens are looked at.
    private sealed class CheckApp(RuntimePlatform platform) : IAppServices
    {
        public RuntimePlatform Platform => platform;
        public string Version => "layout-check";
        public bool IsEditor => false;
        public bool OpenUrl(string url) => true;
    }
}
