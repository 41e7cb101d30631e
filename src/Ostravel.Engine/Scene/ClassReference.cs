namespace Ostravel.Engine;

/// <summary>
/// The slot behind a class-wide reference to a service behaviour (the game's <c>GameManager.instance</c> and
/// its kind). A later registration replaces the earlier one. The reference ends with its behaviour: once the
/// object is destroyed or its world disposed, it reads as null and lets go. While a world is stepping, a
/// behaviour of another world reads as null too, so one world never reaches into another world's services.
/// </summary>
/// <remarks>
/// Expose it under the class-wide name:
/// <code>
/// private static readonly ClassReference&lt;YalvoCoins&gt; Registered = new();
/// public static YalvoCoins? cc { get => Registered.Value; set => Registered.Value = value; }
/// </code>
/// and register in the creation step (<c>cc = this;</c>).
/// </remarks>
public sealed class ClassReference<T> where T : Behaviour
{
    private T? _target;

    public T? Value
    {
        get
        {
            var target = _target;
            if (target is null)
                return null;
            var world = target.Owner?.World;
            if (world is null || world.IsDisposed)
            {
                // Destroyed, never placed in a world, or its world is gone: nothing later may reach it.
                _target = null;
                return null;
            }
            var stepping = World.SteppingOnThisThread;
            return stepping is null || stepping == world ? target : null;
        }
        set => _target = value;
    }

    /// <summary>Ends the registration if it still names <paramref name="behaviour"/>; a later one is left alone.</summary>
    public void Clear(T behaviour)
    {
        if (ReferenceEquals(_target, behaviour))
            _target = null;
    }
}
