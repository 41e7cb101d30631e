using Ostravel.Engine;

namespace Ostravel.Game;

/// <summary>
/// Reads a class-wide reference so that it ends with its object: once the registered behaviour's object
/// is destroyed, the reference reads as nobody registered.
/// </summary>
internal static class LiveReference
{
    public static T? Of<T>(T? registered) where T : Behaviour =>
        registered is not null && SceneObject.IsAlive(registered.Object) ? registered : null;
}
