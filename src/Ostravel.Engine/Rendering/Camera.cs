namespace Ostravel.Engine.Rendering;

/// <summary>
/// Where the world is seen from, looking along its object's forward axis. The main camera is the first
/// active one tagged "MainCamera", else the first active camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // vertical, degrees
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    internal int RegistrySlot = -1;

    public static Camera? FindMain(World world)
    {
        var cameras = RenderRegistry.For(world).Cameras;
        Camera? first = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Object.CompareTag(MainCameraTag))
                return c;
            first ??= c;
        }
        return first;
    }

    protected internal override void OnEnable() => RenderRegistry.For(World).Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Cameras.Remove(this);
}
