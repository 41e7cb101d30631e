namespace Ostravel.Services.Configuration;

public sealed class StoreSettings
{
    // Relative paths are taken from the working directory of the process.
    public string DataDirectory { get; set; } = "data";

    // Empty: a SQLite file in DataDirectory. A string with a Host (or Server) key: PostgreSQL.
    public string ConnectionString { get; set; } = "";

    // NORMAL under WAL survives a crash of the process; FULL also survives a power cut, at a cost per commit.
    public string SqliteSynchronous { get; set; } = "NORMAL";
}
