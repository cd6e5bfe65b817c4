/*
 * Gives the content tests components to fill from JSON and a folder on disk to load them from.
 * ContentProbe and ContentLink are found by the type names written in the scene files, and their
 * fields by name, so renaming one breaks the JSON in the tests. TempContent writes the files and
 * hands its single ContentSceneSource to each host it creates; files should be written before the
 * scene is loaded.
 */
using System.Numerics;
using Engine;

namespace Tests.Content;

/// <summary>
/// The bad enum test expects these names listed in this order.
/// </summary>
public enum ContentMode { onFoot, driving, flying }

/// <summary>
/// Nested inside ContentProbe, so its fields show up in messages with a path such as "stats.lives".
/// </summary>
public sealed class ContentStats
{
    public float speed = 1f;
    public int lives;
    public ContentSpan span;
}

public struct ContentSpan { public float min, max; }

public sealed class ContentClip : ISharedAsset { public string name = ""; }

/// <summary>A component with a field of every kind that scene data can set.</summary>
public sealed class ContentProbe : Component
{
    public int count;
    public float speed;
    public double precise;
    public long big;
    public byte small;
    public bool flag;
    /// <summary>
    /// Starts as a non-null value, as maybe does below, so a scene that leaves it out can be told
    /// from one that sets null.
    /// </summary>
    public string? label = "default";
    public ContentMode mode;
    public ContentMode modeByNumber;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn;
    public Color hex;
    public Color rgba;
    public Rect area;
    public ContentStats? stats;
    public ContentSpan span;
    public int[] numbers = Array.Empty<int>();
    public List<string> names = new();
    public List<ContentStats> statList = new();
    public float? maybe = 3f;
    public SceneObject? target;
    public Transform? targetTransform;
    public ContentLink? link;
    public ContentLink? linkByType;
    public SceneObject? spawnable;
    public Texture? texture;
    public ContentClip? clip;
    public List<ContentLink> links = new();
    public UiEvent clicked = new();
    public UiEvent<int> chosen = new();
    public Dictionary<string, int> scores = new();
}

/// <summary>A component that links to others and counts calls and removals.</summary>
public sealed class ContentLink : Component
{
    /// <summary>
    /// Static, so it is shared by all links and keeps the names from earlier tests until someone
    /// clears it.
    /// </summary>
    public static readonly List<string> Removed = new();
    public int hits;
    public string note = "";
    public SceneObject? other;
    public ContentLink? next;
    public Transform? anchor;
    public void Hit() => hits++;
    public void Add(int amount) => hits += amount;
    protected internal override void OnRemoved() => Removed.Add(SceneObject.Name);
}

/// <summary>A temporary content folder with scenes/ and templates/ written by the test.</summary>
public sealed class TempContent : IDisposable
{
    public string Root { get; }
    public ContentSceneSource Source { get; }

    public TempContent()
    {
        // A new GUID keeps tests that run side by side apart. The last folder is named content
        // because the expected messages begin with "content/".
        Root = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Source = new ContentSceneSource(Root);
    }

    /// <summary>
    /// Returns the same object so that files can be chained; writing a name again replaces its
    /// file.
    /// </summary>
    public TempContent Scene(string name, string json) { File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json); return this; }
    public TempContent Template(string name, string json) { File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json); return this; }

    public HeadlessHost Host() => new(Source);

    /// <summary>A host with the scene loaded at once.</summary>
    public HeadlessHost Load(string scene)
    {
        var host = Host();
        host.Load(scene);
        return host;
    }

    public void Dispose()
    {
        // Root is the inner content folder, so its parent is deleted to remove the GUID folder
        // too. An IOException, for example from a file still open, is swallowed so that cleaning
        // up does not fail a test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, true); } catch (IOException) { }
    }
}
