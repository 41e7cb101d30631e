using Ostravel.Engine.Platform;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Support;

/// <summary>
/// The game's own content over a preference file in a data folder of its own, so that a second start reads
/// what the first one wrote, as the next launch does. The folder goes with the fixture.
/// </summary>
public sealed class GameOnDisk(string name) : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ostravel-" + name + "-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Start(string scene)
    {
        Directory.CreateDirectory(Folder);
        var prefs = new FilePreferenceStore(Path.Combine(Folder, DataFolders.PreferencesFileName), new CapturingLog());
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), scene, new HeadlessOptions { Prefs = prefs });
        host.Run(3);
        return host;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
