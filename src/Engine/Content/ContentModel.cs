using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>One parsed scene or template file.</summary>
internal sealed class ContentFile
{
    public required string Display;
    public required bool IsTemplate;
    public string Name = "";
    public readonly List<ContentObject> Roots = new();
    /// <summary>Set while the file's own placements are being read (finds placement cycles).</summary>
    public bool Reading;
    public JsonDocument? Document;
}

/// <summary>An object description: plain, or a placed template with overrides.</summary>
internal sealed class ContentObject
{
    public string? Name;
    public required string Path;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public bool Keep;
    /// <summary>Copies of this template are pooled (see <see cref="SceneObject.Poolable"/>).</summary>
    public bool Poolable;
    /// <summary>Copies made ahead for the pool (see <see cref="SceneObject.PoolWarm"/>).</summary>
    public int PoolWarm;
    public Vector3? Position, Rotation, Scale;
    public readonly List<ContentComponent> Components = new();
    public readonly List<ContentObject> Children = new();
    public string? Template;
    public ContentFile? TemplateFile;
    public readonly List<ContentOverride> Overrides = new();
}

internal sealed class ContentComponent
{
    public required Type Type;
    public bool Enabled = true;
    public readonly List<(FieldInfo Field, JsonElement Value)> Fields = new();
}

internal sealed class ContentOverride
{
    public required string Path;
    public Type? Type;
    public bool? Active;
    public readonly List<(FieldInfo Field, JsonElement Value)> Fields = new();
}

/// <summary>What <see cref="ContentSceneSource.Prepare"/> returns: the scene file and every template it needs.</summary>
internal sealed class PreparedScene
{
    public required string Name;
    public required ContentFile File;
    public required Dictionary<string, ContentFile> Templates;
}
