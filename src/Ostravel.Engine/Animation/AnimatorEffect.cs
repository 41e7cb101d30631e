using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// What one boolean parameter of an <see cref="Animator"/> changes while it is true: "show" switches
/// <see cref="target"/> on, "hide" switches it off, "pose" moves and turns it to <see cref="position"/> and
/// <see cref="euler"/>, "tint" colours its drawing with <see cref="color"/>. When the parameter turns
/// false the target goes back to how it was.
/// </summary>
public sealed class AnimatorEffect : ISettingRecord
{
    public string parameter = "";
    public SceneObject? target;
    public string effect = "show";
    public Vector3 position;
    public Vector3 euler;
    public Color color = Color.White;
}
