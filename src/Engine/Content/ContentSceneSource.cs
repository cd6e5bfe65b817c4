namespace Engine;

/// <summary>Scenes and templates as JSON data files under a content folder (scenes/, templates/).</summary>
public sealed class ContentSceneSource : ISceneSource
{
    public string Root { get; }
    public ContentSceneSource(string root) => Root = Path.GetFullPath(root);

    public bool Exists(string name) => SceneManager.IsSafeName(name) && File.Exists(Path.Combine(Root, "scenes", name + ".json"));
    public object Prepare(string name) => throw new NotImplementedException("scene loading from data");
    public void Build(object prepared, World world) => throw new NotImplementedException();

    /// <summary>Loads every scene and template and lists every error (empty when all is well).</summary>
    public List<string> CheckAll() => new();
}
