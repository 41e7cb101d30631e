/*
 * Turns the JSON of template and scene files into scene objects, reporting faults and carrying on
 * so that one pass finds as many as it can. ReadTemplateFiles must run first for each template
 * folder, since it only registers the files by name; BuildTemplates and LoadScenes then build from
 * that table. Both go through BuildObject, which calls itself for children and calls BuildTemplate
 * when an entry uses a template not built yet. Each file has its own FileContext, and Resolve
 * links its references and bindings after its objects are built.
 */
using System.Numerics;
using System.Text.Json;

namespace Ostravel.Engine.Content;

/// <summary>
/// Builds scene objects from templates and scenes: a template is built the first time another object
/// "use"s it, or after all template files are read, whichever is first, so templates may use each other in
/// any order; one that uses itself is a fault. References in a file resolve once all its objects exist.
/// An object that uses a template is laid over its copy: a behaviour of a type the template's root carries
/// sets that behaviour's settings (the n-th of a type the n-th), and a child named like one of the
/// template's children is laid over that child the same way; the rest are added.
/// </summary>
internal sealed class ObjectBuilder(ContentReport report, ContentFiles files, ValueReader values, ContentLibrary library,
    BehaviourRegistry types, Dictionary<string, TemplateFile> templateFiles)
{
    /// <summary>
    /// The members BuildObject reads; a new one must be added here too, or each object that has it
    /// is reported as a fault.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "use", "behaviours", "children"];

    private readonly ContentReport _report = report;
    private readonly ContentFiles _files = files;
    private readonly ValueReader _values = values;
    private readonly ContentLibrary _library = library;
    private readonly BehaviourRegistry _types = types;
    private readonly Dictionary<string, TemplateFile> _templateFiles = templateFiles;
    private readonly ObjectCloner _cloner = new();

    /// <summary>Builds every template not yet built by a use.</summary>
    public void BuildTemplates()
    {
        // Building a template may build others on the way, which is fine while it only changes
        // their state; adding an entry to the table during this loop would break the enumeration.
        foreach (var tf in _templateFiles.Values)
            BuildTemplate(tf);
    }

    /// <summary>
    /// Registers a folder's templates without building them, so that one may use another whose file
    /// comes later. The template goes into the library with its root still to be set by
    /// BuildTemplate.
    /// </summary>
    public void ReadTemplateFiles(string folder, bool resource)
    {
        var dir = Path.Combine(_report.Root, folder);
        foreach (var file in ContentFiles.Files(dir, ".json"))
        {
            var rel = _report.Relative(file);
            var name = ContentFiles.NameIn(dir, file);
            if (_files.ReadJson(file) is not { } json)
                continue;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("root", out var rootEl) || rootEl.ValueKind != JsonValueKind.Object)
            {
                _report.FileError(rel, "a template file must be an object with a \"root\" object");
                continue;
            }
            foreach (var p in json.EnumerateObject())
            {
                // An extra member is a fault, yet the template is still registered, so objects
                // that use it don't also report it as missing.
                if (p.Name != "root")
                    _report.FileError(rel, $"unknown member \"{p.Name}\" (a template file has only \"root\")");
            }
            // Names are shared by all folders read into this table: a template of the same name in
            // a second folder is a fault, and the first one read stays.
            if (_templateFiles.TryGetValue(name, out var other))
            {
                _report.FileError(rel, $"template \"{name}\" is also defined in {other.File}");
                continue;
            }
            var template = new Template(name) { Source = rel };
            // The root element is read only when the template is built, so the JSON document
            // behind it must not be disposed before then.
            _templateFiles[name] = new TemplateFile(template, rootEl, rel);
            if (resource)
                _library.Add(template);
            else
                _library.AddSettingTemplate(template);
        }
    }

    /// <summary>
    /// Returns false only when the template is already being built further up the call chain, which
    /// means it uses itself, directly or through others. If A uses B and B uses A, building A
    /// starts B, whose request for A gets false; B reports the fault and is finished without A's
    /// content, then A is finished too.
    /// </summary>
    private bool BuildTemplate(TemplateFile tf)
    {
        if (tf.State == TemplateState.Built)
            return true;
        if (tf.State == TemplateState.Building)
            return false;
        // Must be set before the root is built, or a template that uses itself would recurse
        // without end.
        tf.State = TemplateState.Building;
        var ctx = new FileContext(tf.File);
        var root = BuildObject(tf.Root, ctx, "");
        if (root is not null)
        {
            tf.Template.Root = root;
            ctx.Roots.Add(root);
            // Only this template's root is in the context, so its references are looked up within
            // the template. This runs before the template counts as built, so a use copies it with
            // its references already resolved.
            Resolve(ctx);
        }
        tf.State = TemplateState.Built;
        return true;
    }

    public void LoadScenes()
    {
        var dir = Path.Combine(_report.Root, "scenes");
        foreach (var file in ContentFiles.Files(dir, ".json"))
        {
            var rel = _report.Relative(file);
            var name = ContentFiles.NameIn(dir, file);
            // The order file lies among the scenes but is no scene; it is read after the loop.
            if (name == "order")
                continue;
            if (_files.ReadJson(file) is not { } json)
                continue;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                _report.FileError(rel, "a scene file must be an object with an \"objects\" array");
                continue;
            }
            var ctx = new FileContext(rel);
            foreach (var el in objects.EnumerateArray())
            {
                // An object that cannot be built is left out, and the scene is still made from the
                // others.
                if (BuildObject(el, ctx, "") is { } o)
                    ctx.Roots.Add(o);
            }
            Resolve(ctx);
            _library.Add(new SceneDefinition(name, ctx.Roots) { Source = rel });
        }
        // Read last, because each name is checked against the scenes that were just added to the
        // library.
        var orderFile = Path.Combine(dir, "order.json");
        if (File.Exists(orderFile) && _files.ReadJson(orderFile) is { } order)
        {
            if (order.ValueKind != JsonValueKind.Array || order.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                _report.FileError(_report.Relative(orderFile), "must be an array of scene names");
                return;
            }
            var names = order.EnumerateArray().Select(e => e.GetString()!).ToList();
            // A name without a scene is reported but stays in the list passed on; the recorded
            // fault makes ContentLoader.Load throw instead of returning the library.
            foreach (var n in names.Where(n => _library.FindScene(n) is null))
                _report.FileError(_report.Relative(orderFile), $"names scene \"{n}\", which does not exist");
            _library.SetSceneOrder(names);
        }
    }

    /// <summary>
    /// Builds one entry and, through its children, the whole tree below it. With over given, the
    /// entry is written onto that object, which already hangs in a template's copy, and the same
    /// object is returned. Null comes back only for an entry that is no object or has no usable
    /// name; other faults are reported and the object is still returned.
    /// </summary>
    private SceneObject? BuildObject(JsonElement el, FileContext ctx, string parentPath, SceneObject? over = null)
    {
        var here = new Location(ctx.File, parentPath, "", "");
        if (el.ValueKind != JsonValueKind.Object)
        {
            _report.Error(here, $"expected an object, got {ValueReader.Describe(el)}");
            return null;
        }
        if (!el.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || nameEl.GetString() is not { Length: > 0 } name)
        {
            _report.Error(here, "an object needs a non-empty \"name\"");
            return null;
        }
        // Names joined from the top-level object down, such as "House/Door". Fault messages carry
        // this path, and the report follows it name by name to find the line.
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        here = here with { ObjectPath = path };
        foreach (var p in el.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                _report.Error(here with { Field = p.Name }, "unknown member of an object (expected one of " + string.Join(", ", ObjectKeys) + ")");
        }

        SceneObject obj;
        // True for an overlaid child as well as for a direct use: in both cases the object brings
        // behaviours and children that the entry may set rather than add.
        bool usedTemplate = over is not null;
        if (over is not null)
        {
            obj = over;
            if (el.TryGetProperty("use", out _))
                _report.Error(here with { Field = "use" }, "this object is laid over a child of the same name in the template its parent uses, so it cannot use another template; rename it to add a new child");
        }
        else if (el.TryGetProperty("use", out var useEl))
        {
            var used = useEl.ValueKind == JsonValueKind.String && _templateFiles.TryGetValue(useEl.GetString()!, out var tf) ? tf : null;
            if (used is null)
            {
                _report.Error(here with { Field = "use" }, $"no template named {useEl.GetRawText()}");
                // A plain object takes the place of the missing template, so the rest of the entry
                // and its children are still checked.
                obj = new SceneObject(name);
            }
            else if (!BuildTemplate(used))
            {
                _report.Error(here with { Field = "use" }, $"template \"{used.Template.Name}\" uses itself");
                obj = new SceneObject(name);
            }
            else
            {
                // Each use gets its own copy, so what the entry sets below does not reach the
                // template or its other users. The copy has the template root's name until the
                // next line gives it the entry's.
                obj = _cloner.Clone([used.Template.Root])[0];
                obj.Name = name;
                usedTemplate = true;
            }
        }
        else
        {
            obj = new SceneObject(name);
        }

        // From here on only members the entry has are written; those it leaves out keep what the
        // template's copy or the new object already had.
        if (el.TryGetProperty("tag", out var tagEl))
        {
            if (tagEl.ValueKind == JsonValueKind.String)
                obj.Tag = tagEl.GetString()!;
            else
                _report.Error(here with { Field = "tag" }, $"expected a text, got {ValueReader.Describe(tagEl)}");
        }
        if (el.TryGetProperty("active", out var activeEl))
        {
            if (activeEl.ValueKind is JsonValueKind.True or JsonValueKind.False)
                obj.SetActive(activeEl.GetBoolean());
            else
                _report.Error(here with { Field = "active" }, $"expected true or false, got {ValueReader.Describe(activeEl)}");
        }
        // A null from ReadVector leaves the position as it was; rotation and an array scale work
        // the same way.
        if (el.TryGetProperty("position", out var posEl) && _values.ReadVector(posEl, 3, here with { Field = "position" }) is { } pos)
            obj.Transform.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
        if (el.TryGetProperty("rotation", out var rotEl) && _values.ReadVector(rotEl, 3, here with { Field = "rotation" }) is { } rot)
            obj.Transform.LocalRotation = Rotations.Euler(rot[0], rot[1], rot[2]);
        if (el.TryGetProperty("scale", out var scaleEl))
        {
            // A single number scales all three axes alike: 2 becomes (2, 2, 2).
            if (scaleEl.ValueKind == JsonValueKind.Number)
            {
                if (ValueReader.Finite(scaleEl, single: true) is { } one)
                    obj.Transform.LocalScale = new Vector3((float)one);
                else
                    _report.Error(here with { Field = "scale" }, $"expected a finite number or an array of 3 finite numbers, got {ValueReader.Describe(scaleEl)}");
            }
            else if (_values.ReadVector(scaleEl, 3, here with { Field = "scale" }) is { } sc)
                obj.Transform.LocalScale = new Vector3(sc[0], sc[1], sc[2]);
        }

        // Both lists are taken before anything is added, so an entry can only match what came from
        // the template, never something an earlier entry of the same object added. They are also
        // copies, so striking off a match does not remove it from the object.
        var inherited = usedTemplate ? obj.Behaviours.ToList() : [];
        var inheritedChildren = usedTemplate ? obj.Transform.Children.Select(c => c.Object).ToList() : [];
        if (el.TryGetProperty("behaviours", out var behavioursEl))
        {
            if (behavioursEl.ValueKind != JsonValueKind.Array)
                _report.Error(here with { Field = "behaviours" }, $"expected an array, got {ValueReader.Describe(behavioursEl)}");
            else
            {
                foreach (var b in behavioursEl.EnumerateArray())
                    BuildBehaviour(b, obj, ctx, here, inherited);
            }
        }
        if (el.TryGetProperty("children", out var childrenEl))
        {
            if (childrenEl.ValueKind != JsonValueKind.Array)
                _report.Error(here with { Field = "children" }, $"expected an array, got {ValueReader.Describe(childrenEl)}");
            else
            {
                foreach (var c in childrenEl.EnumerateArray())
                {
                    var under = InheritedChild(c, inheritedChildren);
                    if (under is not null)
                    {
                        // Each inherited child is matched once: a second entry with the same name
                        // goes to the next inherited child of that name or, if none is left, is
                        // added as a new child.
                        inheritedChildren.Remove(under);
                        // The result is not needed, because the child already hangs under this
                        // object and is changed in place.
                        BuildObject(c, ctx, path, under);
                    }
                    else if (BuildObject(c, ctx, path) is { } child)
                        obj.Transform.AddChildUnchecked(child.Transform);
                }
            }
        }
        return obj;
    }

    /// <summary>
    /// Gives null for a malformed entry too, so that it goes on to BuildObject, which reports what
    /// is wrong with it.
    /// </summary>
    private static SceneObject? InheritedChild(JsonElement el, List<SceneObject> inherited) =>
        el.ValueKind == JsonValueKind.Object && el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? inherited.FirstOrDefault(o => o.Name == n.GetString())
            : null;

    /// <param name="inherited">the behaviours the object got from its template and no entry has set yet</param>
    private void BuildBehaviour(JsonElement el, SceneObject obj, FileContext ctx, Location here, List<Behaviour> inherited)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            _report.Error(here, $"a behaviour must be an object with a \"type\" text, got {ValueReader.Describe(el)}");
            return;
        }
        var typeName = typeEl.GetString()!;
        var type = _types.Find(typeName, out var error);
        here = here with { Behaviour = typeName };
        if (type is null)
        {
            _report.Error(here, error);
            return;
        }
        // The type must be exactly the same; a derived one does not match. If the template has two
        // behaviours of a type and the entry lists three, the first two set those in order and the
        // third is added.
        var behaviour = inherited.FirstOrDefault(b => b.GetType() == type);
        if (behaviour is not null)
            inherited.Remove(behaviour);
        else
            behaviour = obj.AddBehaviour(type);
        // The context goes along so that references to other objects, which may not be built yet,
        // can wait in it for Resolve.
        _values.ReadFields(el, behaviour, ctx, here, skip: "type");
    }

    /// <summary>
    /// Call this once per file, after its top-level objects are in ctx.Roots, since paths are
    /// looked up from there. A path that leads nowhere is reported and its callback is not run.
    /// </summary>
    private void Resolve(FileContext ctx)
    {
        foreach (var (where, path, resolve) in ctx.References)
        {
            var found = Engine.Scene.FindByPath(ctx.Roots, path);
            if (found is null)
                _report.Error(where, $"no object at path \"{path}\" in this file");
            else
                resolve(found);
        }
        // Bindings come after the references, because a target named by a path may only have been
        // filled in by the loop above.
        foreach (var (where, binding) in ctx.Bindings)
        {
            if (binding.target is null)
            {
                _report.Error(where, "a binding needs a \"target\" object path");
                continue;
            }
            var type = _types.Find(binding.behaviour, out var error);
            if (type is null)
            {
                _report.Error(where, error);
                continue;
            }
            // The target must carry the behaviour itself; that the type is known, as checked
            // above, does not ensure it.
            if (binding.target.GetBehaviour(binding.behaviour) is null)
            {
                _report.Error(where, $"target \"{binding.target.Path}\" carries no {binding.behaviour}");
                continue;
            }
            // A null result means that the binding did not fit the type, and methodError says why.
            if (binding.Resolve(type, out var methodError) is null)
                _report.Error(where, methodError);
        }
    }
}
