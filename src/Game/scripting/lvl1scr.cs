#pragma warning disable CS8981 // lower-case class names are the scene data's names
using Engine;

namespace Game.Scripting;

/// <summary>
/// Puts the level's own textures on a list of shared materials when the level starts. Every object of the
/// scene that uses such a material changes with it, so the old textures are put back when the level ends:
/// the other missions of the scene keep their own look.
/// </summary>
public class lvl1scr : Component
{
    public Material[] chmats = Array.Empty<Material>();
    public Texture[] chtexts = Array.Empty<Texture>();

    Texture?[] _before = Array.Empty<Texture?>();

    protected internal override void OnStart()
    {
        _before = new Texture?[chmats.Length];
        for (int i = 0; i < chmats.Length; i++)
        {
            if (chmats[i] == null) { World.Log.Error($"Material swap '{Name}': material {i} is missing"); return; }
            if (i >= chtexts.Length || chtexts[i] == null) { World.Log.Error($"Material swap '{Name}': no texture for material {i}"); return; }
            _before[i] = chmats[i].mainTexture;
            chmats[i].mainTexture = chtexts[i];
        }
    }

    protected internal override void OnRemoved() => Restore();

    /// <summary>Puts back the textures the materials had before this level changed them.</summary>
    public void Restore()
    {
        for (int i = 0; i < _before.Length && i < chmats.Length; i++)
            if (chmats[i] != null && i < chtexts.Length && chmats[i].mainTexture == chtexts[i]) chmats[i].mainTexture = _before[i];
        _before = Array.Empty<Texture?>();
    }
}
