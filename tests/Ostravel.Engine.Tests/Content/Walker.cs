/*
 * Offers public fields of many kinds, from numbers and text to object references and lists, and
 * methods that each overwrite lastCall with their name and argument, so a caller can read back
 * which ran last.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Content;

public enum Gait { Walk, Run }

public sealed class Walker : Behaviour
{
    public float speed = 1;
    public int steps;
    public bool loop;
    public string label = "";
    public Vector3 offset;
    public Color tint = Color.White;
    public Gait gait;
    public SceneObject? target;
    public Walker? buddy;
    public List<SceneObject> waypoints = [];
    public List<string> names = [];
    public Template? spawn;
    public List<OperationBinding> onClick = [];

    public string lastCall = "";

    public void Go() => lastCall = "Go";
    public void Say(string text) => lastCall = "Say " + text;
    public void Pick(SceneObject o) => lastCall = "Pick " + o.Name;
}
