/*
 * Holds the figures of one load run and formats them as a single aligned line, in the invariant
 * culture.
 */
using System.Globalization;

namespace Ostravel.Services.Load;

public sealed record LoadResult(string Name, long Requests, long Failures, double Seconds, double P50Ms, double P99Ms, double MaxMs,
    double ProcessCores = double.NaN, double DatabaseCores = double.NaN)
{
    /// <summary>
    /// Failed requests count too: 50000 requests in 10 s give 5000, whatever their answers.
    /// </summary>
    public double PerSecond => Requests / Seconds;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-22} {PerSecond,10:F0}/s   p50 {P50Ms,6:F2} ms   p99 {P99Ms,6:F2} ms   max {MaxMs,7:F2} ms   ({Requests} requests, {Failures} failed){Cores}");

    /// <summary>
    /// NaN means not measured, and that figure is left out.
    /// </summary>
    private string Cores => string.Create(CultureInfo.InvariantCulture,
        $"{(double.IsNaN(ProcessCores) ? "" : $"   process {ProcessCores:F2} cores")}{(double.IsNaN(DatabaseCores) ? "" : $", database {DatabaseCores:F2} cores")}");
}
