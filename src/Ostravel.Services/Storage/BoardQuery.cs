namespace Ostravel.Services.Storage;

// Rows whose best score was reached at or after Since (Unix milliseconds; long.MinValue: all time),
// best first. WithHidden also returns hidden players, for the console; every other reader leaves them out.
public sealed record BoardQuery(string Game, long Since, int Limit, bool WithHidden = false, int Offset = 0);
