using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// What killed the player last, kept on an object that outlives the load of the death scene, where
/// <see cref="DeathCauseLabel"/> reads it. One report at most: a later death overwrites it.
/// </summary>
public sealed class DeathReport : Behaviour
{
    public const string ObjectName = "DeathReport";
    public const string UnknownCause = "Something deadly caught you.";
    public const string BulletCause = "A bullet hit you.";

    public string cause = UnknownCause;
    public string advice = "";

    /// <summary>Records the cause that <paramref name="killer"/> carries, or the unknown cause when it carries none.</summary>
    public static void Record(World world, SceneObject? killer)
    {
        var said = killer?.GetBehaviour<DeathCause>();
        Record(world, said?.cause ?? UnknownCause, said?.advice ?? "");
    }

    public static void Record(World world, string cause, string advice)
    {
        var report = Find(world);
        if (report is null)
        {
            var holder = world.CreateObject(ObjectName);
            holder.SurviveSceneLoads();
            report = holder.AddBehaviour<DeathReport>();
        }
        report.cause = string.IsNullOrEmpty(cause) ? UnknownCause : cause;
        report.advice = advice ?? "";
    }

    public static DeathReport? Find(World world) => world.Index.FirstNamed(ObjectName)?.GetBehaviour<DeathReport>();
}
