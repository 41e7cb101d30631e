namespace Ostravel.Services.Configuration;

public sealed class StoreSettings
{
    // Empty: the user's local data folder (on Linux ~/.local/share/Ostravel/services).
    // A relative path is taken from the working directory of the process.
    public string DataDirectory { get; set; } = "";

    public string DataDirectoryPath => DataDirectory.Length > 0
        ? Path.GetFullPath(DataDirectory)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Ostravel", "services");

    // Empty: a SQLite file in DataDirectory. A string with a Host (or Server) key: PostgreSQL.
    public string ConnectionString { get; set; } = "";

    // NORMAL under WAL survives a crash of the process; FULL also survives a power cut, at a cost per commit.
    public string SqliteSynchronous { get; set; } = "NORMAL";
}
