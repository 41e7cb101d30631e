namespace Ostravel.Engine;

/// <summary>
/// What the player sets in the game's settings menu, for the window and the sound to apply. A change is in
/// force from the next frame; headless runs keep the values and apply nothing. The window's own keys
/// change the same values (<see cref="HotKeys.FullScreen"/> <see cref="FullScreen"/>,
/// <see cref="HotKeys.FrameStats"/> <see cref="FrameOverlay"/>), so a menu that reads them shows the truth.
/// Whether the window has the focus is <see cref="InputState.WindowFocused"/>. Storing the settings between
/// runs, their defaults and the menu are the game's: its settings store says how to add a setting.
/// </summary>
public sealed class PlayerSettings
{
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private float _fogDistance = 1f;
    private float _grassDensity = 1f;

    public static PlayerSettings For(World world) => world.Feature(static _ => new PlayerSettings());

    /// <summary>Grows on every change, so that a reader can tell cheaply whether anything changed.</summary>
    public int Version { get; private set; }

    /// <summary>0 (silent) to 1 (full); multiplies every sound.</summary>
    public float MasterVolume { get => _masterVolume; set => Set(ref _masterVolume, Fraction(value, nameof(MasterVolume))); }

    /// <summary>0 to 1, for sounds of <see cref="SoundKind.Effect"/>.</summary>
    public float EffectsVolume { get => _effectsVolume; set => Set(ref _effectsVolume, Fraction(value, nameof(EffectsVolume))); }

    /// <summary>0 to 1, for sounds of <see cref="SoundKind.Music"/>.</summary>
    public float MusicVolume { get => _musicVolume; set => Set(ref _musicVolume, Fraction(value, nameof(MusicVolume))); }

    /// <summary>The window fills its screen, without a border (a borderless window, not a mode change).</summary>
    public bool FullScreen { get; set => Set(ref field, value); }

    /// <summary>Frames wait for the screen's refresh.</summary>
    public bool VSync { get; set => Set(ref field, value); } = true;

    /// <summary>The small frame-rate overlay in the bottom right corner.</summary>
    public bool FrameOverlay { get; set => Set(ref field, value); }

    /// <summary>
    /// How far the view reaches, as a factor of the distances the scene's fog is set to: below 1 the fog
    /// closes in and what lies beyond it is not drawn. 0.25 to 2.
    /// </summary>
    public float FogDistance { get => _fogDistance; set => Set(ref _fogDistance, Range(value, 0.25f, 2f, nameof(FogDistance))); }

    /// <summary>Soft round shadows on the ground under what moves and what stands in the scene.</summary>
    public bool BlobShadows { get; set => Set(ref field, value); } = true;

    /// <summary>
    /// Surfaces show their patterns and shine, and the water its small ripples and the sun's glint. Off, every
    /// surface is lit at its corners only: the cheapest picture, for a slow or software GPU.
    /// </summary>
    public bool SurfaceDetail { get; set => Set(ref field, value); } = true;

    /// <summary>
    /// The window draws with a software GPU, which pays for every pixel with the processor (set by the
    /// window once it is open): the game's graphic quality starts low there until the player chooses.
    /// </summary>
    public bool SoftwareGpu { get; set => Set(ref field, value); }

    /// <summary>
    /// The 3D view is drawn at this fraction of the window's width and height and stretched over it; the UI
    /// is always drawn at the window's own size. 0.25 to 1.
    /// </summary>
    public float RenderScale { get; set => Set(ref field, Range(value, 0.25f, 1f, nameof(RenderScale))); } = 1f;

    /// <summary>0 (no grass) to 1 (all the grass the terrains grow).</summary>
    public float GrassDensity { get => _grassDensity; set => Set(ref _grassDensity, Fraction(value, nameof(GrassDensity))); }

    /// <summary>Every text and control of the UI at this multiple of its size: 1, 1.25 or 1.5.</summary>
    public float TextScale { get; set => Set(ref field, Range(value, 1f, 1.5f, nameof(TextScale))); } = 1f;

    /// <summary>The main camera's field of view times this, 0.8 to 1.5.</summary>
    public float FieldOfViewScale { get; set => Set(ref field, Range(value, 0.8f, 1.5f, nameof(FieldOfViewScale))); } = 1f;

    /// <summary>Whether the view may shake (shots, a monster's hit); off, it holds still.</summary>
    public bool CameraShake { get; set => Set(ref field, value); } = true;

    /// <summary>The factor a sound of this kind is played at: the master volume times its kind's volume.</summary>
    public float VolumeOf(SoundKind kind) => _masterVolume * (kind == SoundKind.Music ? _musicVolume : _effectsVolume);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
    }

    private static float Fraction(float value, string name) => Range(value, 0f, 1f, name);

    // A slider may overshoot a little, so values outside the range are held at its ends; only a value
    // that is not a number at all is refused.
    private static float Range(float value, float min, float max, string name) =>
        float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(name, $"PlayerSettings.{name} must be a number from {min} to {max}, not NaN.")
            : Math.Clamp(value, min, max);
}
