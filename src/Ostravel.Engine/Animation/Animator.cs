/*
 * Keeps named boolean parameters and changes scene objects when one of them changes. SetBool
 * stores the value and hands each effect of that name to Apply, which sets the effect's state or
 * goes back to the target's rest state, remembered per effect.
 */
using System.Numerics;

namespace Ostravel.Engine;

/// <summary>An animation controller with named boolean parameters; content maps each to its effects.</summary>
public sealed class Animator : Behaviour
{
    public List<AnimatorEffect> effects = [];

    private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so two effects with equal settings keep separate rest states.
    /// </summary>
    private readonly Dictionary<AnimatorEffect, (Vector3 Position, Quaternion Rotation, Color Tint)> _rest = new(ReferenceEqualityComparer.Instance);

    public bool GetBool(string name) => _values.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        // A first call with false is not skipped, as no value is stored yet: it still applies the
        // off state, so a "show" target is switched off.
        if (_values.TryGetValue(name, out var old) && old == value)
            return;
        _values[name] = value;
        foreach (var e in effects)
        {
            if (e.parameter == name)
                Apply(e, value);
        }
    }

    private void Apply(AnimatorEffect e, bool on)
    {
        var target = e.target ?? Object;
        if (target.IsDestroyed)
            return;
        var tintable = target.GetBehaviour<ITintable>();
        // Taken once, before the effect first changes anything; taken later, it could record the
        // effect's own pose or tint as the rest state.
        if (!_rest.ContainsKey(e))
            _rest[e] = (target.Transform.LocalPosition, target.Transform.LocalRotation, tintable?.Tint ?? Color.White);
        var rest = _rest[e];
        switch (e.effect)
        {
            case "show":
                target.SetActive(on);
                break;
            case "hide":
                target.SetActive(!on);
                break;
            case "pose":
                target.Transform.LocalPosition = on ? e.position : rest.Position;
                target.Transform.LocalRotation = on ? Rotations.Euler(e.euler) : rest.Rotation;
                break;
            case "tint":
                if (tintable is not null)
                    tintable.Tint = on ? e.color : rest.Tint;
                break;
            default:
                World.Log.LogError($"Animator on \"{Object.Path}\": unknown effect \"{e.effect}\" for parameter \"{e.parameter}\".");
                break;
        }
    }
}
