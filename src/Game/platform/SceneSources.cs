/*
 * Joins several scene sources into one: Prepare wraps the owning source with its data, so Build
 * returns to that same source without a second lookup.
 */
using Engine;

namespace Game.Platform;

/// <summary>Asks several scene sources in turn; the first that has a scene builds it.</summary>
public sealed class SceneSources : ISceneSource
{
    /// <summary>
    /// Order is priority: of two sources holding the same name, the earlier wins.
    /// </summary>
    readonly ISceneSource[] _sources;
    public SceneSources(params ISceneSource[] sources) => _sources = sources;

    ISceneSource? Owner(string name)
    {
        foreach (var s in _sources) if (s.Exists(name)) return s;
        return null;
    }

    public bool Exists(string name) => Owner(name) != null;
    /// <summary>
    /// An unknown name throws here, before any source prepares anything.
    /// </summary>
    public object Prepare(string name) => (Owner(name) ?? throw new ArgumentException($"Scene '{name}' is not in the content"), name) switch
    {
        var (src, n) => new Prepared(src, src.Prepare(n)),
    };
    /// <summary>
    /// Needs the wrapper Prepare returned; a source's own data fails the cast.
    /// </summary>
    public void Build(object prepared, World world) { var p = (Prepared)prepared; p.Source.Build(p.Data, world); }

    sealed record Prepared(ISceneSource Source, object Data);
}
