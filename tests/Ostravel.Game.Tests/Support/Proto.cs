/*
 * Builds prototype objects in nested expressions: Obj creates one, With and Child add to it and
 * return the same object so that calls can be chained, and Template wraps the finished root under
 * the root's own name.
 */
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Tests.Support;

/// <summary>Terse building of prototype objects for code-built scenes and templates.</summary>
public static class Proto
{
    public static SceneObject Obj(string name, string tag = SceneObject.Untagged, Vector3 position = default, bool active = true, params SceneObject[] children)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = position;
        // Without keepWorldPlace, a child's position is read as an offset from its parent.
        foreach (var c in children)
            c.Transform.SetParent(o.Transform, keepWorldPlace: false);
        if (!active)
            o.SetActive(false);
        return o;
    }

    public static SceneObject With<T>(this SceneObject o, Action<T>? setup = null) where T : Behaviour, new()
    {
        var b = o.AddBehaviour<T>();
        setup?.Invoke(b);
        return o;
    }

    public static SceneObject Child(this SceneObject o, SceneObject child)
    {
        child.Transform.SetParent(o.Transform, keepWorldPlace: false);
        return o;
    }

    public static Template Template(SceneObject root) => new(root.Name, root);
}
