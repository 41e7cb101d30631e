/*
 * Prints a new key and its hash from AdminKey.Create and returns the exit code: 0 when done, 2
 * when any argument was given.
 */
namespace Ostravel.Services.Admin;

// "admin-key": makes a new console key and prints it once, with the setting that holds its hash.
public static class AdminKeyCommand
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length > 0)
        {
            await errors.WriteLineAsync("usage: admin-key   prints a new admin key and the Admin:KeyHash setting for it");
            return 2;
        }
        var (key, hash) = AdminKey.Create();
        // The braces of the JSON sample come from string holes, as a bare brace would open one.
        // The hash stands in single quotes because a shell would otherwise expand its dollar
        // signs.
        await output.WriteLineAsync($"""
            admin key (shown this once; keep it where the operators keep secrets):
              {key}
            set its hash on every instance, in appsettings.json ("Admin": {"{"} "KeyHash": "..." {"}"}), the environment or the command line:
              Admin__KeyHash='{hash}'
            and restart them; the console at /admin then takes the key. A new key replaces the old one.
            """);
        return 0;
    }
}
