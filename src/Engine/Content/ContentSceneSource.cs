using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Scenes and templates as JSON data files under a content folder: scenes/&lt;Name&gt;.json and
/// templates/&lt;Name&gt;.json. <see cref="Prepare"/> reads and checks a scene (no scene objects, may run on
/// a worker thread); <see cref="Build"/> makes its objects. Templates named by fields ("template:Name")
/// are built once per world as free-standing trees that <see cref="World.Spawn(SceneObject)"/> copies.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    public const string TemplatePrefix = "template:";
    public const string AssetPrefix = "asset:";

    readonly ConditionalWeakTable<World, Dictionary<string, SceneObject>> _templateObjects = new();

    public string Root { get; }
    public ContentSceneSource(string root) => Root = Path.GetFullPath(root);

    public bool Exists(string name) => SceneFile(name) is { } path && File.Exists(path);

    /// <summary>The file of a scene, or null when the name is not a plain name inside the content folder.</summary>
    internal string? SceneFile(string name) => SafeFile("scenes", name);
    internal string? TemplateFile(string name) => SafeFile("templates", name);

    string? SafeFile(string folder, string name)
    {
        if (!SceneManager.IsSafeName(name)) return null;
        var dir = Path.GetFullPath(Path.Combine(Root, folder)) + Path.DirectorySeparatorChar;
        string full;
        try { full = Path.GetFullPath(Path.Combine(dir, name + ".json")); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        return full.StartsWith(dir, StringComparison.Ordinal) && Path.GetDirectoryName(full) + Path.DirectorySeparatorChar == dir ? full : null;
    }

    /// <summary>How files are named in messages: "content/scenes/Level1.json".</summary>
    internal string DisplayName(string folder, string name)
        => $"{Path.GetFileName(Root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))}/{folder}/{name}.json";

    public object Prepare(string name)
    {
        if (!SceneManager.IsSafeName(name)) throw new ContentException($"scene name \"{name}\" is refused: scene names are plain names inside the content folder");
        return new ContentReader(this, null).ReadScene(name);
    }

    public void Build(object prepared, World world)
    {
        if (prepared is not PreparedScene scene) throw new ArgumentException("not a scene prepared by this source", nameof(prepared));
        var builder = new ContentBuilder(this, world, new ContentReader(this, null, scene.Templates), null, TemplateObjects(world));
        try { builder.BuildScene(scene.File); }
        catch
        {
            // A broken scene leaves nothing half-made behind.
            foreach (var r in builder.SceneRoots) if (r.IsAlive) world.RemoveImmediately(r);
            throw;
        }
    }

    /// <summary>
    /// The free-standing template object of that name for the world, loaded on first use
    /// (the same one a "template:Name" field gets). Throws <see cref="ContentException"/> when missing or broken.
    /// </summary>
    public SceneObject LoadTemplate(string name, World world)
    {
        var cache = TemplateObjects(world);
        if (cache.TryGetValue(name, out var built)) return built;
        var reader = new ContentReader(this, null);
        var builder = new ContentBuilder(this, world, reader, null, cache);
        return builder.TemplateObject(name, new ContentLocation(DisplayName("templates", name), null, null, null));
    }

    Dictionary<string, SceneObject> TemplateObjects(World world) => _templateObjects.GetValue(world, static _ => new Dictionary<string, SceneObject>(StringComparer.Ordinal));

    /// <summary>
    /// Loads every scene and template of the content folder into throwaway worlds (no component is
    /// created, the log stays off the console) and lists every error, "file: object ..., field ...: problem".
    /// Empty when all is well.
    /// </summary>
    public List<string> CheckAll()
    {
        var errors = new List<string>();
        var dataDir = Path.Combine(Path.GetTempPath(), "content-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (folder, name) in ContentFiles())
            {
                var display = DisplayName(folder, name);
                if (!SceneManager.IsSafeName(name)) { errors.Add($"{display}: the file name is not a plain name"); continue; }
                using var world = new World(dataDir, null, new Log { ToConsole = false });
                world.BeginBatch(); // never ended: nothing of the game runs during the check
                var reader = new ContentReader(this, errors);
                var builder = new ContentBuilder(this, world, reader, errors, new Dictionary<string, SceneObject>(StringComparer.Ordinal));
                try
                {
                    if (folder == "scenes")
                    {
                        var scene = reader.ReadScene(name);
                        builder.BuildScene(scene.File);
                    }
                    else builder.TemplateObject(name, new ContentLocation(display, null, null, null));
                }
                catch (ContentException e) { errors.Add(e.Message); }
                catch (Exception e) { errors.Add($"{display}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        // A template placed in several scenes reports its problems once.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return errors.Where(seen.Add).ToList();
    }

    IEnumerable<(string Folder, string Name)> ContentFiles()
    {
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(Root, folder);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) yield return (folder, Path.GetFileNameWithoutExtension(f));
        }
    }
}
