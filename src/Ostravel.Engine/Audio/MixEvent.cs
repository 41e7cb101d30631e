namespace Ostravel.Engine;

/// <summary>One sound started in the mix: when (seconds of the world's unscaled clock), what, and at what gain before the player's volumes.</summary>
public readonly record struct MixEvent(double Time, Sound Sound, float Gain, SoundKind Kind);
