using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// The player's settings of one world, read from the preference store on first use and written back on
/// every change (one entry each, under "settings." names). Volumes and the look sensitivity are stored in
/// percent, flags as 0 or 1. The language lives with the dictionary, under its own entry. <see cref="Apply"/>
/// (every frame, from <see cref="SettingsKeeper"/>) hands them to the window and the sound
/// (<see cref="PlayerSettings"/>, in fractions) and to the input; the window's own keys
/// (<see cref="HotKeys.FullScreen"/>, <see cref="HotKeys.FrameStats"/>) change the same values there, and
/// are stored from there.
/// <para>
/// This is the settings' one store: what is kept between runs, its range and its default are here.
/// <see cref="PlayerSettings"/> is what the window and the sound read, and holds nothing that is not set
/// from here or by a window key. To add a setting:
/// </para>
/// <list type="number">
/// <item>a property here with its default, its name in <see cref="Names"/>, a case in <see cref="Get"/>
/// and in <c>Assign</c>, and its range in <see cref="Range"/> unless it is a flag (0 or 1);</item>
/// <item>a row in <c>content/templates/SettingsPanel.json</c> (a <see cref="SettingRow"/> naming it) and
/// its caption in the game's texts;</item>
/// <item>if the window, the renderer or the sound uses it: a property of <see cref="PlayerSettings"/> in the
/// unit they want, set through its <c>Set</c> (so that its version grows), one line in <see cref="Apply"/>,
/// and the reader in the desktop project (<c>DesktopHost.ApplySettings</c> for the window, the scene
/// renderer, the audio);</item>
/// <item>if a window key changes it too: the key in <see cref="HotKeys"/>, its toggle in
/// <c>DesktopHost.Frame</c>, and its line in the "window's keys changed something" part of
/// <see cref="Apply"/>, so that it is stored.</item>
/// </list>
/// </summary>
public sealed class GameSettings
{
    public const string Prefix = "settings.";

    private readonly World _world;
    private int _appliedVersion = -1;
    private int _playerVersion = -1;

    // the engine's own mouse factor at 100 %
    private const float BaseMouseSensitivity = 0.1f;

    private GameSettings(World world)
    {
        _world = world;
        Load();
    }

    public static GameSettings For(World world) => world.Feature(static w => new GameSettings(w));

    // 0 to 100
    public int MasterVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;
    public int MusicVolume { get; private set; } = 100;

    // percent of the normal mouse speed, 10 to 300
    public int LookSensitivity { get; private set; } = 100;
    public bool InvertLook { get; private set; }
    public bool FullScreen { get; private set; }
    public bool VSync { get; private set; } = true;
    public bool ShowFrameRate { get; private set; }
    /// <summary>High unless the player chose low, or has not chosen and the window draws with a software GPU.</summary>
    public bool HighQuality => _highQuality ?? !PlayerSettings.For(_world).SoftwareGpu;
    private bool? _highQuality;

    /// <summary>
    /// Percent of the window's width and height the 3D view is drawn at: 50, 75 or 100. Unless the player
    /// chose, whole, except at the low quality on a software GPU, where every pixel costs the processor.
    /// </summary>
    public int RenderScale => _renderScale ?? (PlayerSettings.For(_world).SoftwareGpu && !HighQuality ? SoftwareRenderScale : 100);
    private int? _renderScale;
    private const int SoftwareRenderScale = 50;

    // 0 Story, 1 Normal (the game's own numbers), 2 Hard
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;
    public bool AimAssist { get; private set; }
    public FireMode FireMode { get; private set; } = FireMode.PressAndRelease;

    // captions of the sounds that matter (a monster near, the helicopter, the gun's stop, the radio)
    public bool Captions { get; private set; } = true;

    // percent of the text's own size: 100, 125 or 150
    public int TextScale { get; private set; } = 100;

    // percent of the scene camera's own field of view, 80 to 150
    public int FieldOfView { get; private set; } = 100;
    public bool CameraShake { get; private set; } = true;

    // percent of the normal right-stick turning speed, 10 to 300
    public int StickSensitivity { get; private set; } = 100;

    /// <summary>Counts every change, so that whoever applies settings can tell when to do it again.</summary>
    public int Version { get; private set; }

    public static readonly string[] Names =
        [
            "MasterVolume", "EffectsVolume", "MusicVolume", "LookSensitivity", "InvertLook", "FullScreen", "VSync", "ShowFrameRate", "HighQuality", "RenderScale",
            "difficulty", "AimAssist", "FireMode", "Captions", "textScale", "FieldOfView", "CameraShake", "StickSensitivity",
        ];

    public int Get(string name) => name switch
    {
        "MasterVolume" => MasterVolume,
        "EffectsVolume" => EffectsVolume,
        "MusicVolume" => MusicVolume,
        "LookSensitivity" => LookSensitivity,
        "InvertLook" => InvertLook ? 1 : 0,
        "FullScreen" => FullScreen ? 1 : 0,
        "VSync" => VSync ? 1 : 0,
        "ShowFrameRate" => ShowFrameRate ? 1 : 0,
        "HighQuality" => HighQuality ? 1 : 0,
        "RenderScale" => RenderScale,
        "difficulty" => (int)Difficulty,
        "AimAssist" => AimAssist ? 1 : 0,
        "FireMode" => (int)FireMode,
        "Captions" => Captions ? 1 : 0,
        "textScale" => TextScale,
        "FieldOfView" => FieldOfView,
        "CameraShake" => CameraShake ? 1 : 0,
        "StickSensitivity" => StickSensitivity,
        _ => throw new ArgumentException($"There is no setting \"{name}\" (settings: {string.Join(", ", Names)})."),
    };

    /// <summary>Sets one setting, kept within its range, and stores it at once.</summary>
    public void Set(string name, int value)
    {
        Assign(name, value);
        _world.Prefs.SetInt(Prefix + name, Get(name));
        Version++;
    }

    /// <summary>The range a setting's value is kept in.</summary>
    public static (int Min, int Max) Range(string name) => name switch
    {
        "MasterVolume" or "EffectsVolume" or "MusicVolume" => (0, 100),
        "LookSensitivity" or "StickSensitivity" => (10, 300),
        "difficulty" => (0, 2),
        "FireMode" => (0, 2),
        "textScale" => (100, 150),
        "FieldOfView" => (80, 150),
        "RenderScale" => (50, 100),
        _ => (0, 1),
    };

    private void Assign(string name, int value)
    {
        var (min, max) = Range(name);
        value = Math.Clamp(value, min, max);
        switch (name)
        {
            case "MasterVolume": MasterVolume = value; break;
            case "EffectsVolume": EffectsVolume = value; break;
            case "MusicVolume": MusicVolume = value; break;
            case "LookSensitivity": LookSensitivity = value; break;
            case "InvertLook": InvertLook = value != 0; break;
            case "FullScreen": FullScreen = value != 0; break;
            case "VSync": VSync = value != 0; break;
            case "ShowFrameRate": ShowFrameRate = value != 0; break;
            case "HighQuality": _highQuality = value != 0; break;
            // in steps of 25: a quarter of the pixels fewer each
            case "RenderScale": _renderScale = (int)MathF.Round(value / 25f) * 25; break;
            case "difficulty": Difficulty = (Difficulty)value; break;
            case "AimAssist": AimAssist = value != 0; break;
            case "FireMode": FireMode = (FireMode)value; break;
            case "Captions": Captions = value != 0; break;
            // in steps of 25, the sizes the screens are laid out for
            case "textScale": TextScale = (int)MathF.Round(value / 25f) * 25; break;
            case "FieldOfView": FieldOfView = value; break;
            case "CameraShake": CameraShake = value != 0; break;
            case "StickSensitivity": StickSensitivity = value; break;
            default: throw new ArgumentException($"There is no setting \"{name}\" (settings: {string.Join(", ", Names)}).");
        }
    }

    /// <summary>Puts the settings in force, if anything changed since the last time; keeps what the window's keys changed.</summary>
    public void Apply()
    {
        var player = PlayerSettings.For(_world);
        if (_appliedVersion == Version && _playerVersion == player.Version)
            return;
        if (_appliedVersion == Version)
        {
            // The window's keys changed something: store it.
            if (player.FullScreen != FullScreen)
                Set("FullScreen", player.FullScreen ? 1 : 0);
            if (player.FrameOverlay != ShowFrameRate)
                Set("ShowFrameRate", player.FrameOverlay ? 1 : 0);
        }
        _appliedVersion = Version;
        player.MasterVolume = MasterVolume / 100f;
        player.EffectsVolume = EffectsVolume / 100f;
        player.MusicVolume = MusicVolume / 100f;
        player.FullScreen = FullScreen;
        player.VSync = VSync;
        player.FrameOverlay = ShowFrameRate;
        // "Graphic Quality": low draws less far, without the soft shadows, patterns, shine or ripples, and with a third of the grass.
        player.FogDistance = HighQuality ? 1f : 0.55f;
        player.BlobShadows = HighQuality;
        player.SurfaceDetail = HighQuality;
        player.GrassDensity = HighQuality ? 1f : 0.3f;
        player.RenderScale = RenderScale / 100f;
        _playerVersion = player.Version;
        _world.Input.MouseSensitivity = BaseMouseSensitivity * LookSensitivity / 100f;
        _world.Input.InvertMouseY = InvertLook;
        _world.Input.StickSensitivity = StickSensitivity / 100f;
        _world.Input.InvertStickY = InvertLook;
        player.TextScale = TextScale / 100f;
        player.FieldOfViewScale = FieldOfView / 100f;
        player.CameraShake = CameraShake;
        _playerVersion = player.Version;
    }

    private void Load()
    {
        foreach (var name in Names)
        {
            if (_world.Prefs.HasKey(Prefix + name))
                Assign(name, _world.Prefs.GetInt(Prefix + name));
        }
    }
}
