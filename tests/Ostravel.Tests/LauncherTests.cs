namespace Ostravel.Tests;

public class LauncherTests
{
    private static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");

    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task TheShippedContentPassesItsCheck()
    {
        var (code, output, errors) = await Run("check-content", "--content", RealContent);
        Assert.True(code == 0, errors);
        Assert.Contains("is sound", output);
    }

    [Fact]
    public async Task EveryShippedSceneRunsHeadlessWithoutErrorLinesAndOfflineWithoutFailing()
    {
        var library = Engine.Content.ContentLoader.Load(RealContent, GameLauncher.BehaviourTypes());
        Assert.NotEmpty(library.SceneNames);
        foreach (var scene in library.SceneNames)
        {
            using var data = new TempDir();
            var (code, output, errors) = await Run("--headless", "--scene", scene, "--frames", "120", "--services", "embedded",
                "--data-dir", data.Path, "--content", RealContent, "--seed", "7");
            Assert.True(code == 0, $"{scene}: {errors}");
            Assert.Contains("0 error line(s)", output);

            // Offline, the requests fail with their error lines, but the scene still runs.
            using var offlineData = new TempDir();
            (code, _, errors) = await Run("--headless", "--scene", scene, "--frames", "120", "--services", "off",
                "--data-dir", offlineData.Path, "--content", RealContent, "--seed", "7");
            Assert.True(code == 0, $"{scene} offline: {errors}");
        }
    }

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--platform", "ios" }, "--platform must be android or desktop")]
    [InlineData(new[] { "--services", "http://example.com" }, "--services must be embedded, off, an https:// address")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--fly" }, "unknown option \"--fly\"")]
    public async Task BadOptionsAreExplained(string[] args, string message)
    {
        var (code, _, errors) = await Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    [Fact]
    public async Task BrokenContentStopsBeforeAnythingStarts()
    {
        using var content = new TempDir();
        Directory.CreateDirectory(System.IO.Path.Combine(content.Path, "scenes"));
        File.WriteAllText(System.IO.Path.Combine(content.Path, "scenes", "S.json"), """{ "objects": [ { "name": "P", "behaviours": [ { "type": "Nope" } ] } ] }""");
        var (code, _, errors) = await Run("--headless", "--content", content.Path);
        Assert.Equal(1, code);
        Assert.Contains("content/scenes/S.json: object \"P\": behaviour Nope: unknown behaviour type \"Nope\"", errors);
    }

    [Fact]
    public async Task AnUnknownSceneIsNamedWithTheOnesThereAre()
    {
        var (code, _, errors) = await Run("--headless", "--scene", "Atlantis", "--content", RealContent, "--services", "off");
        Assert.Equal(1, code);
        Assert.Contains("there is no scene \"Atlantis\"", errors);
    }
}
