
namespace Ostravel.Engine.Rendering;

/// <summary>
/// The drawable behaviours of one world that are active in the hierarchy, kept current as they are
/// enabled and disabled, so drawing never walks the scene.
/// </summary>
public sealed class RenderRegistry
{

    public SlotList<MeshRenderer> Renderers { get; } = new(static r => r.RegistrySlot, static (r, s) => r.RegistrySlot = s);
    public SlotList<Camera> Cameras { get; } = new(static c => c.RegistrySlot, static (c, s) => c.RegistrySlot = s);
    public SlotList<Light> Lights { get; } = new(static l => l.RegistrySlot, static (l, s) => l.RegistrySlot = s);
    public SlotList<RenderSettings> Settings { get; } = new(static r => r.RegistrySlot, static (r, s) => r.RegistrySlot = s);
    public SlotList<Water> Waters { get; } = new(static w => w.RegistrySlot, static (w, s) => w.RegistrySlot = s);
    public SlotList<TerrainRenderer> Terrains { get; } = new(static t => t.RegistrySlot, static (t, s) => t.RegistrySlot = s);
    public SlotList<BlobShadow> Shadows { get; } = new(static b => b.RegistrySlot, static (b, s) => b.RegistrySlot = s);
    public SlotList<Grass> Grasses { get; } = new(static g => g.RegistrySlot, static (g, s) => g.RegistrySlot = s);

    public static RenderRegistry For(World world) => world.Feature(static _ => new RenderRegistry());
}
