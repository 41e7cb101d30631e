/*
 * Works out by reflection which repeating calls a behaviour type overrides, and supplies those
 * calls as types. Answers come from a shared cache, filled under its lock on a type's first
 * request. Each struct forwards one call, for CallList.Run to take as its type argument.
 */
using System.Reflection;

namespace Ostravel.Engine;

/// <summary>Which of the repeating calls a behaviour type overrides, found once per type.</summary>
internal sealed record BehaviourCalls(bool Update, bool AfterUpdate, bool PhysicsStep)
{
    private static readonly Dictionary<Type, BehaviourCalls> Cache = [];
    private static readonly Lock CacheLock = new();

    public static BehaviourCalls For(Type type)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(type, out var calls))
                Cache[type] = calls = new BehaviourCalls(Overrides(type, "Update"), Overrides(type, "AfterUpdate"), Overrides(type, "PhysicsStep"));
            return calls;
        }
    }

    /// <summary>
    /// The declaring type is that of the most derived match, so an override inherited from an
    /// intermediate base class counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}

internal interface IBehaviourCall
{
    static abstract void Invoke(Behaviour b);
}

internal struct UpdateCall : IBehaviourCall
{
    public static void Invoke(Behaviour b) => b.Update();
}

internal struct AfterUpdateCall : IBehaviourCall
{
    public static void Invoke(Behaviour b) => b.AfterUpdate();
}

internal struct PhysicsStepCall : IBehaviourCall
{
    public static void Invoke(Behaviour b) => b.PhysicsStep();
}
