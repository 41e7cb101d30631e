namespace Ostravel.Services.Storage;

// Score is null when the registration carried none; a new player then starts at 0.
public sealed record PlayerRegistration(string Game, string PlayerId, string Nickname, int? Score, string GameData, string Flag);
