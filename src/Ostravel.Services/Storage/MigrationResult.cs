/*
 * Tells which schema version a migration found and which it left; equal numbers mean nothing was
 * applied.
 */
namespace Ostravel.Services.Storage;

public sealed record MigrationResult(int FromVersion, int ToVersion)
{
    public bool CreatedFresh => FromVersion == 0;
}
