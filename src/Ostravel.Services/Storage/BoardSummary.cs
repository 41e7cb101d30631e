/*
 * One game's totals in the list of boards.
 */
namespace Ostravel.Services.Storage;

public sealed record BoardSummary(string Game, long Players, long Hidden, int BestScore);
