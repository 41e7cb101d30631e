/*
 * Runs the benchmark named by the first argument, "demo" when there is none, and prints its
 * figures. Apart from "game", which parses its options and hands them to `GameRuns`, the modes
 * work in this process: they build a `DesktopHost` and a world, set the options' `AfterFrame`
 * callback and let `host.Run` drive it. The measuring callbacks skip a number of warm-up frames,
 * so that the printed means leave out the unsettled start. "copies" goes on to draw what the
 * engine drew in a plain raylib loop and prints the ratio. The exit code is 2 for an unknown mode
 * or bad "game" options.
 */
using System.Diagnostics;
using System.Numerics;
using Ostravel.Desktop;
using Ostravel.Desktop.Benchmarks;
using Ostravel.Desktop.Rendering;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Ostravel.Engine.Rendering.Camera;

// Measured runs of the window (not timed tests): run under xvfb-run -a.
//   demo [frames]        the demo scene at 1280×720: frames per second, update and drawing time
//   copies [n] [model]   n copies of a composed model, our renderer against a bare raylib loop
//   startup              process start to the first frame shown, and resident memory then
//   game --bare EXE --game NAME=EXE [--game NAME=EXE ...] [--runs N] [--scene S] [--start-only]
//                        whole processes against the bare window: start-up and exit, uncapped frame, CPU at the cap
//   scenes NAME FRAMES DIR   the scene NAME of a content folder, the player turning on the spot
//   passes NAME FRAMES DIR [low] [scale=PERCENT] [after=FRAMES]   the same, each pass of the frame timed to
//                        its end on the GPU (in the graphic quality and render scale the game would have, or
//                        those given), from the 120th frame or the one given on; run it with LP_NUM_THREADS=1
//                        to see a software GPU's whole work per pass
var mode = args.Length > 0 ? args[0] : "demo";
var log = new ConsoleLog();
switch (mode)
{
    case "demo":
        // Words after the frame count are paths of scene objects.
        Demo(args.Length > 1 ? int.Parse(args[1]) : 600, args.Skip(2).ToArray());
        break;
    case "copies":
        Copies(args.Length > 1 ? int.Parse(args[1]) : 2000, args.Length > 2 ? args[2] : "DemoHut", args.Length > 3 ? int.Parse(args[3]) : 300);
        break;
    case "startup":
        Startup();
        break;
    case "game":
        return GameRunsFromArgs(args[1..]);
    case "passes":
        // Arguments come as NAME FRAMES DIR, so the folder is `args[3]`. The optional words after
        // it may stand in any order.
        ScenePasses(args[3], args[1], int.Parse(args[2]), args.Skip(4).Contains("low"), Option(args, "scale"), Option(args, "after") ?? 120);
        break;
    case "scenes":
        // Each folder named after the frame count is measured in turn, with a host and world of
        // its own, so several versions of one scene can be compared in one call.
        foreach (var folder in args.Skip(3))
            SceneRun(folder, args[1], int.Parse(args[2]));
        break;
    default:
        Console.Error.WriteLine($"unknown mode {mode}: demo, copies, startup, game, scenes or passes");
        return 2;
}
return 0;

// Objects named after the frame count are switched off, to see what each costs.
void Demo(int frames, string[] without)
{
    const int warmup = 60;
    // No frame cap and no vsync, or the frame time would show the waiting and not the work. The
    // warm-up is added to the frame count so that `frames` frames are left to measure.
    var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, Audio = false, Frames = warmup + frames, FixedDeltaTime = 1f / 60f };
    using var host = new DesktopHost(options, log);
    var world = BenchWorld.Make(BenchWorld.Content(), host, log);
    world.Scenes.LoadNow("Demo");
    // A path that is not found is passed over silently, and the run then measures the full scene.
    foreach (var path in without)
        world.Scenes.ActiveScene.FindByPath(path)?.SetActive(false);
    double update = 0, draw = 0, frame = 0, scene = 0, ui = 0;
    long allocatedAtWarmup = 0;
    // Can only be set once the world exists, because the callback steers it; the host already
    // holds this same options object.
    options.AfterFrame = n =>
    {
        // Baseline for the allocation figure. The counter belongs to the calling thread, so what
        // other threads allocate is not in it.
        if (n == warmup)
            allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        if (n > warmup)
        {
            update += host.Stats.UpdateMs;
            draw += host.Stats.DrawMs;
            frame += host.Stats.FrameMs;
            scene += host.Stats.SceneDrawMs;
            ui += host.Stats.UIDrawMs;
        }
        // keep the player walking in a circle so the view changes
        world.Input.SetVirtualKey(Key.W, true);
        // The turn key is down for the first 120 of every 240 frames: down at frame 100, up at
        // 130, down again at 240.
        world.Input.SetVirtualKey(Key.E, n % 240 < 120);
        return true;
    };
    host.Run(world);
    // `frame` is the sum of milliseconds over all measured frames: 600 frames in 3,000 ms are
    // 200.0 fps and 5.00 ms each. The rest is what update and drawing leave of that sum.
    Console.WriteLine($"demo 1280x720, {frames} frames: {1000 * frames / frame:0.0} fps, frame {frame / frames:0.00} ms, update {update / frames:0.00} ms, drawing {draw / frames:0.00} ms (scene and UI calls), the rest {(frame - update - draw) / frames:0.00} ms (buffer swap and GPU finish)");
    Console.WriteLine($"  drawing: scene {scene / frames:0.00} ms, UI {ui / frames:0.00} ms; managed allocation {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup) / (double)frames:0} bytes a frame");
    // Read once after the run, so these counts are not means over the frames as the times are.
    Console.WriteLine($"  draw calls {host.Stats.DrawCalls}, instances {host.Stats.Instances}, triangles {host.Stats.Triangles:N0}");
}

// Any scene of any content folder, the player turning on the spot.
void SceneRun(string folder, string scene, int frames)
{
    const int warmup = 120;
    var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, Audio = false, Frames = warmup + frames, FixedDeltaTime = 1f / 60f };
    using var host = new DesktopHost(options, log);
    var content = ContentLoader.Load(folder, new BehaviourRegistry().Register(typeof(Ostravel.Game.Scripts.SimplePlayerMovement).Assembly));
    var world = BenchWorld.Make(content, host, log);
    world.Scenes.LoadNow(scene);
    double update = 0, draw = 0, frame = 0;
    options.AfterFrame = n =>
    {
        // Sums start only after the warm-up, so dividing by `frames` gives a true mean.
        if (n > warmup)
        {
            update += host.Stats.UpdateMs;
            draw += host.Stats.DrawMs;
            frame += host.Stats.FrameMs;
        }
        // the player turns on the spot, so the view sweeps the whole island and the story stays where it is
        world.Input.SetVirtualKey(Key.E, true);
        return true;
    };
    host.Run(world);
    Console.WriteLine($"{scene} of {folder} at 1280x720, {frames} frames: frame {frame / frames:0.00} ms ({1000 * frames / frame:0.0} fps), update {update / frames:0.00} ms, drawing {draw / frames:0.00} ms; draw calls {host.Stats.DrawCalls}, triangles {host.Stats.Triangles:N0}");
}

// NAME=NUMBER among the mode's words
static int? Option(string[] args, string name) =>
    args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal)) is { } given ? int.Parse(given[(name.Length + 1)..]) : null;

// Times each render pass on its own. `low` and `renderScale` override the game's settings only
// when given; a null scale leaves the setting as it is.
void ScenePasses(string folder, string scene, int frames, bool low, int? renderScale, int warmup)
{
    var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, Audio = false, Frames = warmup + frames, FixedDeltaTime = 1f / 60f, TimePasses = true };
    using var host = new DesktopHost(options, log);
    var content = ContentLoader.Load(folder, new BehaviourRegistry().Register(typeof(Ostravel.Game.Scripts.SimplePlayerMovement).Assembly));
    var world = BenchWorld.Make(content, host, log);
    world.Scenes.LoadNow(scene);
    options.AfterFrame = n =>
    {
        // Drops the pass times gathered so far, so `Means` covers only what follows the warm-up.
        // `PassTimes` is taken as present because `TimePasses` is switched on above.
        if (n == warmup)
            host.PassTimes!.Reset();
        world.Input.SetVirtualKey(Key.E, true);
        // Applied once, at the first frame. With the default warm-up of 120 frames the change has
        // long settled when measuring begins.
        if (low && n == 1)
            Ostravel.Game.Scripts.GameSettings.For(world).Set("HighQuality", 0);
        if (renderScale is { } percent && n == 1)
            Ostravel.Game.Scripts.GameSettings.For(world).Set("RenderScale", percent);
        return true;
    };
    host.Run(world);
    var passes = host.PassTimes!.Means().ToList();
    // Read back after the run, so the printed line names the quality and scale in force, whether
    // they came from the arguments or from the game.
    var chosen = Ostravel.Game.Scripts.GameSettings.For(world);
    Console.WriteLine($"{scene} of {folder}, {(chosen.HighQuality ? "high" : "low")} quality at {chosen.RenderScale} %, {frames} frames, ms a frame each pass (GPU finished after each): "
        + string.Join(", ", passes.Select(p => $"{p.Pass} {p.Ms:0.00}")) + $"; in all {passes.Sum(p => p.Ms):0.00}");
}

void Copies(int count, string model, int frames)
{
    const int warmup = 30;
    var content = BenchWorld.Content();
    // An unknown model stops the run here, before a window is opened.
    var template = content.FindAnyTemplate(model) ?? throw new InvalidOperationException($"no template {model}");
    var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, Audio = false, Frames = warmup + frames, FixedDeltaTime = 1f / 60f };
    List<(PrimitiveMesh Mesh, Ostravel.Engine.Rendering.Material Material, Matrix4x4 World)> parts = [];
    double ours;
    // The block ends the host before `BareLoop` opens a window of its own, since raylib keeps a
    // single window per process. What the second loop needs is copied into `parts` before that.
    using (var host = new DesktopHost(options, log))
    {
        var world = BenchWorld.Make(content, host, log);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 60, -140);
        cam.Transform.LookAt(new Vector3(0, 0, 40), Vector3.UnitY);
        cam.AddBehaviour<Camera>().farClipPlane = 2000;
        world.CreateObject("Sun").AddBehaviour<Light>();
        // Side of the smallest square grid that holds all copies. For 2,000 the root is 44.7, so
        // 45 to a row; with 7 units between them x runs from -154 to 154 and z from 0 to 308.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        // Steps of 37 degrees give 360 different headings before one repeats, as 37 and 360 share
        // no factor: copy 10 gets 370 % 360 = 10 degrees.
        for (int i = 0; i < count; i++)
            world.Instantiate(template, new Vector3((i % side - side / 2) * 7f, 0, (i / side) * 7f), Rotations.Euler(0, i * 37 % 360, 0));
        double total = 0, update = 0;
        options.AfterFrame = n =>
        {
            if (n > warmup)
            {
                total += host.Stats.FrameMs;
                update += host.Stats.UpdateMs;
            }
            return true;
        };
        host.Run(world);
        // The world's own step (physics of the models' colliders included) is not drawing; it is left out.
        ours = (total - update) / frames;
        Console.WriteLine($"ours: {count} × {model} = {RenderRegistry.For(world).Renderers.Count} renderers, {host.Stats.DrawCalls} draw calls, {host.Stats.Triangles:N0} triangles: {ours:0.00} ms a frame drawing ({1000 / ours:0.0} fps), plus {update / frames:0.00} ms of world step");
        // Taken after the run and while the world is alive, so the matrices are those the objects
        // ended with.
        var registry = RenderRegistry.For(world);
        for (int i = 0; i < registry.Renderers.Count; i++)
        {
            var r = registry.Renderers[i];
            parts.Add((r.mesh, r.material, r.Transform.WorldMatrix));
        }
    }
    double bare = BareLoop(parts, frames, warmup);
    Console.WriteLine($"bare raylib: the same meshes, shader and instanced draws from matrices made once: {bare:0.00} ms a frame ({1000 / bare:0.0} fps)");
    // Above 1 the engine is the slower side: 6.00 ms against 5.00 ms prints 1.200.
    Console.WriteLine($"ratio ours / bare: {ours / bare:0.000}");
}

// Draws the collected parts with raylib alone and returns the mean milliseconds of a frame after
// the warm-up. It opens and closes its own window, so no other may be open. `unsafe` is needed for
// the pointers `shader.Locs` and `material.Maps`.
unsafe double BareLoop(List<(PrimitiveMesh Mesh, Ostravel.Engine.Rendering.Material Material, Matrix4x4 World)> parts, int frames, int warmup)
{
    SetTraceLogLevel(TraceLogLevel.Warning);
    // raylib reads these flags when the window is created, so they must come before `InitWindow`.
    // The shader, textures and meshes need the graphics context and so come after it.
    SetConfigFlags(ConfigFlags.ResizableWindow);
    InitWindow(1280, 720, "bare");
    SetTargetFPS(0);
    var shader = LoadShaderFromMemory(Shaders.LitVertex(glossy: true), Shaders.LitFragment(textured: true, glossy: true));
    // raylib's instanced draw finds its inputs through this table. The model matrix differs per
    // instance, so its slot holds a vertex attribute and not a uniform; the wrong kind of lookup
    // would leave the instances misplaced.
    shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
    shader.Locs[(int)ShaderLocationIndex.VertexColor] = GetShaderLocationAttrib(shader, "vertexColor");
    shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = GetShaderLocation(shader, "colDiffuse");
    var material = LoadMaterialDefault();
    material.Shader = shader;
    var patterns = new PatternTextures();
    // Looked up once here, which keeps the searches by name out of the timed loop.
    int texScale = GetShaderLocation(shader, "texScale"), texStrength = GetShaderLocation(shader, "texStrength"), gloss = GetShaderLocation(shader, "gloss");
    var meshes = Enum.GetValues<PrimitiveMesh>().ToDictionary(k => k, k => GpuMesh.Upload(PrimitiveMeshes.Build(k)));
    // Parts alike in mesh, texture, texture scale and glossiness become one instanced draw. Colour
    // is left out of the key because `InstanceMatrix` takes it in with each transform: 1,000 red
    // and 1,000 blue cubes, otherwise alike, make one draw of 2,000 transforms. A new per-material
    // uniform would have to join the key.
    var groups = parts.GroupBy(p => (p.Mesh, p.Material.texture, p.Material.textureScale, p.Material.glossiness))
        .Select(g => (g.Key.Mesh, g.Key.texture, g.Key.textureScale, g.Key.glossiness, Transforms: g.Select(p => SceneRenderer.InstanceMatrix(SceneRenderer.ToRaylib(p.World), p.Material.color)).ToArray()))
        .ToList();
    int lightDir = GetShaderLocation(shader, "lightDir"), lightColor = GetShaderLocation(shader, "lightColor");
    SetShaderValue(shader, lightDir, Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), ShaderUniformDataType.Vec3);
    SetShaderValue(shader, lightColor, Vector3.One, ShaderUniformDataType.Vec3);
    // The view of `Copies` with the sign of z turned, -140 to 140 and 40 to -40, to go with
    // transforms that have passed through `SceneRenderer.ToRaylib`. Move one camera and the other
    // has to follow, or the two sides draw different pictures.
    var eye = new Vector3(0, 60, 140);
    var camera = new Camera3D(eye, new Vector3(0, 0, -40), Vector3.UnitY, 60, CameraProjection.Perspective);
    double total = 0;
    for (int f = 0; f < warmup + frames; f++)
    {
        // The time runs from before `BeginDrawing` to after `EndDrawing`, so the buffer swap is
        // included.
        long start = Stopwatch.GetTimestamp();
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        BeginMode3D(camera);
        foreach (var (mesh, texture, scale, shine, transforms) in groups)
        {
            material.Maps[0].Texture = patterns.For(texture);
            SetShaderValue(shader, texScale, scale, ShaderUniformDataType.Float);
            SetShaderValue(shader, texStrength, texture == ProceduralTexture.None ? 0f : 0.45f, ShaderUniformDataType.Float);
            SetShaderValue(shader, gloss, shine, ShaderUniformDataType.Float);
            DrawMeshInstanced(meshes[mesh], material, transforms, transforms.Length);
        }
        EndMode3D();
        EndDrawing();
        // `f` counts from 0, so with 30 warm-up frames and 300 measured ones, frames 30 to 329 are
        // summed.
        if (f >= warmup)
            total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    // Graphics resources are released while the window still exists, because closing it destroys
    // their context.
    foreach (var m in meshes.Values)
        UnloadMesh(m);
    patterns.Dispose();
    UnloadShader(shader);
    CloseWindow();
    return total / frames;
}

void Startup()
{
    // The operating system's start time for this process, so loading the runtime counts too. It is
    // turned into UTC to match the `UtcNow` it is compared with.
    var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    var options = new DesktopOptions { Width = 1280, Height = 720, Audio = false, Frames = 1 };
    using var host = new DesktopHost(options, log);
    var world = BenchWorld.Make(BenchWorld.Content(), host, log);
    world.Scenes.LoadNow("Demo");
    options.AfterFrame = _ =>
    {
        // Taken first, so that looking up the memory does not add to the start-up time.
        var shown = DateTime.UtcNow;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"start-up: process start to first frame shown {(shown - started).TotalMilliseconds:0} ms; resident memory {self.WorkingSet64 / (1024.0 * 1024):0.0} MiB with the demo scene loaded");
        return false;
    };
    host.Run(world);
}

int GameRunsFromArgs(string[] rest)
{
    string? bare = null;
    var games = new List<(string, string)>();
    int runs = 5;
    string scene = "Scene";
    bool startOnly = false;
    // Options come in pairs of name and value, hence the step of two.
    for (int i = 0; i < rest.Length; i += 2)
    {
        if (rest[i] == "--start-only")
        {
            startOnly = true;
            // This option has no value, so one step is taken back: at index 4, `i` becomes 3 and
            // the loop goes on at 5.
            i--;
            continue;
        }
        // Catches a name at the very end, before `rest[i + 1]` would run past the array.
        if (i + 1 >= rest.Length)
        {
            Console.Error.WriteLine($"{rest[i]} needs a value");
            return 2;
        }
        switch (rest[i])
        {
            case "--bare": bare = rest[i + 1]; break;
            case "--game":
                // Split at the first '=' only, so a path may contain more of them: "new=/opt/a=b"
                // gives "new" and "/opt/a=b". Without any '=' the one piece serves as both name
                // and path.
                var parts = rest[i + 1].Split('=', 2);
                games.Add((parts[0], parts[^1]));
                break;
            case "--runs": runs = int.Parse(rest[i + 1]); break;
            case "--scene": scene = rest[i + 1]; break;
            default: Console.Error.WriteLine($"unknown option {rest[i]}"); return 2;
        }
    }
    if (bare is null || games.Count == 0)
    {
        Console.Error.WriteLine("game needs --bare EXE and at least one --game NAME=EXE");
        return 2;
    }
    return GameRuns.Run(bare, games, runs, scene, startOnly);
}
