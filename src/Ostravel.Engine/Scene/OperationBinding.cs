/*
 * Turns names held in content into a reflected method call. Invoke finds the behaviour on the
 * target by its type name, Resolve picks a fitting method and remembers it, and Convert shapes the
 * argument to the parameter. Being a setting record, a binding is copied with its behaviour; only
 * the public fields travel, so each copy resolves its method afresh.
 */
using System.Reflection;

namespace Ostravel.Engine;

/// <summary>
/// A call bound in content, such as a button's click: a public operation of a behaviour on an object,
/// with at most one plain argument (text, number, flag or scene object).
/// </summary>
public sealed class OperationBinding : ISettingRecord
{
    public SceneObject? target;
    public string behaviour = "";
    public string operation = "";

    /// <summary>The argument as content gave it: null, a string, a double, a bool or a scene object.</summary>
    public object? argument;

    /// <summary>
    /// Valid only as a pair: the method is reused while the behaviour's type equals the remembered
    /// owner.
    /// </summary>
    private MethodInfo? _method;
    private Type? _methodOwner;

    /// <summary>Makes the call; failures go to the log, never to the caller.</summary>
    public void Invoke(World world)
    {
        // Copying can leave the target null, when it pointed at a prototype outside the copied
        // trees.
        if (target is null || target.IsDestroyed)
        {
            world.Log.LogError($"Binding {behaviour}.{operation}: its target object is missing.");
            return;
        }
        var b = target.GetBehaviour(behaviour);
        if (b is null)
        {
            world.Log.LogError($"Binding {behaviour}.{operation}: \"{target.Path}\" has no {behaviour}.");
            return;
        }
        try
        {
            var method = Resolve(b.GetType(), out var error);
            if (method is null)
            {
                world.Log.LogError($"Binding {behaviour}.{operation} on \"{target.Path}\": {error}");
                return;
            }
            var parameters = method.GetParameters();
            // Resolve admits at most one parameter, so looking at the first is enough.
            object?[] args = parameters.Length == 0 ? [] : [Convert(argument, parameters[0].ParameterType)];
            method.Invoke(b, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the operation throws, so the inner exception is the one worth
            // logging.
            world.Log.LogError($"Binding {behaviour}.{operation} on \"{target.Path}\" failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    /// <summary>The public operation this binding names on <paramref name="type"/>, or null with the reason.</summary>
    public MethodInfo? Resolve(Type type, out string error)
    {
        if (_method is not null && _methodOwner == type)
        {
            error = "";
            return _method;
        }
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == operation && m.ReturnType == typeof(void) && m.GetParameters().Length <= 1)
            .ToList();
        var wanted = argument is null ? null : argument.GetType();
        // An exact parameter count wins. Without an argument, Open() is chosen over Open(string),
        // and only if Open() is absent does the second search take Open(string) and pass null.
        var method = candidates.FirstOrDefault(m => m.GetParameters().Length == (argument is null ? 0 : 1) && Accepts(m, wanted))
            ?? candidates.FirstOrDefault(m => Accepts(m, wanted));
        if (method is null)
        {
            // Separates a name that matches nothing from one whose overloads all refuse the
            // argument. A failure is not remembered, so the next call searches again.
            error = candidates.Count == 0
                ? $"{type.Name} has no public operation \"{operation}\" returning nothing with at most one argument"
                : $"\"{operation}\" of {type.Name} does not take {(argument is null ? "no argument" : "a " + Describe(wanted!))}";
            return null;
        }
        _method = method;
        _methodOwner = type;
        error = "";
        return method;
    }

    private static bool Accepts(MethodInfo m, Type? argType)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0)
            return argType is null;
        var p = ps[0].ParameterType;
        // Without an argument, a one-parameter operation qualifies if its parameter is a reference
        // type or has a default value.
        if (argType is null)
            return !p.IsValueType || ps[0].HasDefaultValue;
        // Content numbers arrive as double, which reflection would not narrow, so the types listed
        // here must match those Convert handles.
        if (argType == typeof(double))
            return p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(long);
        return p.IsAssignableFrom(argType);
    }

    private static object? Convert(object? value, Type type)
    {
        if (value is null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (value is double d)
        {
            // The cast drops the fraction toward zero: 2.9 gives 2 and -2.9 gives -2.
            if (type == typeof(int))
                return (int)d;
            if (type == typeof(float))
                return (float)d;
            if (type == typeof(long))
                return (long)d;
        }
        return value;
    }

    /// <summary>
    /// Uses the words content authors know for argument types in the error text; other types show
    /// their own name.
    /// </summary>
    private static string Describe(Type t) =>
        t == typeof(double) ? "number" : t == typeof(string) ? "text" : t == typeof(bool) ? "flag" : t == typeof(SceneObject) ? "scene object" : t.Name;
}
